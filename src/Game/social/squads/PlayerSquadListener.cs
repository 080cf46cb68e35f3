/*
 * Passes each squad record from the response event to OnSquadResponse, which stores the squad id,
 * lets the base class handle the record and parses any squad mail. A leave event goes to
 * OnLeaveResponse instead. Both handlers are registered in Awake and taken off in OnDestroy
 * through the stored delegates.
 */
using Fennick.Configs;
using Fennick.VarnexData;
using SOEvents;

namespace Fennick.UI.Elements;

/// <summary>The player's own squad: its id, shown values and squad mail follow every record; a successful leave clears the id.</summary>
public class PlayerSquadListener : SquadListener
{
    public StringEvent? m_SquadId;
    public MailRequests? m_SquadMail;
    public SquadResponseSOEvent? m_SquadResponseEvent;
    public SOEvent? m_SquadLeaveEvent;

    [NonSerialized]
    private Action? m_OnResponse;
    [NonSerialized]
    private Action? m_OnLeave;

    protected override void Awake()
    {
        m_SquadResponseEvent?.Register(m_OnResponse = OnResponse);
        m_SquadLeaveEvent?.Register(m_OnLeave = OnLeaveResponse);
    }

    protected override void OnDestroy()
    {
        if (m_OnResponse != null)
            m_SquadResponseEvent?.Unregister(m_OnResponse);
        if (m_OnLeave != null)
            m_SquadLeaveEvent?.Unregister(m_OnLeave);
    }

    public void OnResponse()
    {
        if (m_SquadResponseEvent?.value is { } data)
            OnSquadResponse(data);
    }

    public override void OnSquadResponse(SquadResponse data)
    {
        if (m_SquadId != null)
            m_SquadId.value = data._id ?? string.Empty;
        base.OnSquadResponse(data);
        // A record without mail leaves the squad mail as it was.
        if (data.mail != null && m_SquadMail != null)
            data.mail.Parse(m_SquadMail);
    }

    public void OnLeaveResponse()
    {
        // SquadIdPresence reads an empty id as no squad.
        if (m_SquadId != null)
            m_SquadId.value = string.Empty;
    }
}
