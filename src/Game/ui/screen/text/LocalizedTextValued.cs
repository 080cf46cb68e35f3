namespace Fennick.Game.UI;

/// <summary>A phrase formatted with arguments given by code.</summary>
public class LocalizedTextValued : LocalizedText
{
    public object?[] m_Args = System.Array.Empty<object?>();

    public void SetValue(object?[] args)
    {
        m_Args = args ?? System.Array.Empty<object?>();
        Refresh();
    }

    protected override string GetText() => FormatPhrase(m_Args, nameof(LocalizedTextValued));
}
