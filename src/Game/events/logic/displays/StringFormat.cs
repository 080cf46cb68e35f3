/*
 * Hands out its field as the format text and ignores registration, so changing the field notifies
 * nobody.
 */
namespace SOEvents.UI;

/// <summary>A fixed format text.</summary>
public class StringFormat : BaseFormat
{
    public string m_Format = "";

    public override string GetFormat() => m_Format;

    public override void Register(Action callback)
    {
    }

    public override void Unregister(Action callback)
    {
    }
}
