using Engine;
using SOEvents;

namespace Fennick.UI.Elements;

/// <summary>
/// Passes a fresh squad record on only while the player is among its members; otherwise the player is told and his
/// squad id is cleared. A record without a member list (a squad that is gone) holds no player either.
/// </summary>
public class SquadMembershipVerifier : SceneComponent
{
    public StringEvent m_PlayerId;
    public SquadResponseSOEvent m_MembershipVerificationEvent;
    public SquadResponseSOEvent m_SquadResponseEvent;
    public SOEvent? m_RequestNoSquadPopup;
    public StringEvent? m_SquadId;
    public SOEvent? m_RequestLeaveSquad;

    [NonSerialized]
    private Action? m_OnVerification;

    protected override void Awake() => m_MembershipVerificationEvent?.Register(m_OnVerification = OnMembershipVerification);

    protected override void OnDestroy()
    {
        if (m_OnVerification != null)
            m_MembershipVerificationEvent?.Unregister(m_OnVerification);
    }

    public void OnMembershipVerification()
    {
        var record = m_MembershipVerificationEvent.value;
        if (record == null)
            return;
        string? player = m_PlayerId?.value;
        if (record.players == null)
            Log.Warning($"SquadMembershipVerifier::OnMembershipVerification the record of squad {record._id} has no members", this);
        else if (Array.Exists(record.players, m => m != null && string.Equals(m.id, player, StringComparison.Ordinal)))
        {
            m_SquadResponseEvent.value = record;
            return;
        }
        m_RequestNoSquadPopup?.Raise();
        m_RequestLeaveSquad?.Raise();
        if (m_SquadId != null)
            m_SquadId.value = string.Empty;
    }
}
