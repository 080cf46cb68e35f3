/*
 * Forwards the text held by its event to the response on OnRaise; the nested class fixes the
 * generic ResponseList to string.
 */
using Engine;

namespace SOEvents.UI;

public class StringListener : BaseListener<StringEvent>
{
    [Serializable]
    public class StringResponse : ResponseList<string>
    {
    }

    [SerializeField]
    protected StringResponse m_Response = new();

    public override string TAG => "StringListener::";

    protected override void OnRaise() => m_Response?.Invoke(m_Event.value);
}
