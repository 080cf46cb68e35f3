using Fennick.Configs;
using SOEvents;
using Fennick.VarnexData;

namespace Fennick.UI.Elements;

/// <summary>Shows another squad's name, description, type, crest and scores from the records of its channel.</summary>
public class OtherSquadListener : SquadListener
{
    public SquadResponseSOEvent? m_SquadResponseEvent;

    [NonSerialized]
    private Action? m_OnResponse;

    protected override void Awake() => m_SquadResponseEvent?.Register(m_OnResponse = OnResponseInternal);

    protected override void OnDestroy()
    {
        if (m_OnResponse != null)
            m_SquadResponseEvent?.Unregister(m_OnResponse);
    }

    public void OnResponseInternal()
    {
        if (m_SquadResponseEvent?.value is { } record)
            OnSquadResponse(record);
    }
}
