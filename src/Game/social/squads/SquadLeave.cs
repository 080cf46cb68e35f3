/*
 * Handles a leave request from the first check to the backend's answer. OnSquadLeave either raises
 * the commander event and stops, or sends the request with the success and failure events, which
 * lead back to SquadLeaveSuccess and SquadLeaveFail. The three handlers stay registered from Start
 * to OnDestroy through stored delegates.
 */
using Engine;
using Fennick.Table.Squads;
using SOEvents;

namespace Fennick.UI.Elements;

/// <summary>
/// Leaves the player's squad. A Commander with other members is stopped before anything is sent; a lobby left on
/// the squad match type falls back to deathmatch.
/// </summary>
public class SquadLeave : SceneComponent
{
    public SquadMembersData? m_PlayerSquad;
    public IntEvent? m_PlayerRole;
    public SOEvent m_RequestLeaveSquad;
    public SOEvent? m_SquadLeaveEvent;
    public SOEvent? m_SquadLeaveFailEvent;
    public BoolEvent? m_SquadLeaveCommanderEvent;
    public StringEvent? m_PlayerId;
    public Fennick.Configs.MatchType? m_SquadMatchType;
    public Fennick.Configs.MatchType? m_DeathmatchMatchType;
    public CustomConfigAssetEvent? m_CurrentMatchType;
    public CustomConfigAssetEvent? m_PendingMatchType;
    public ResponseList m_SquadLeaveSuccess = new();

    [NonSerialized]
    private Action? m_OnLeave;
    [NonSerialized]
    private Action? m_OnSuccess;
    [NonSerialized]
    private Action? m_OnFail;

    protected override void Start()
    {
        m_RequestLeaveSquad?.Register(m_OnLeave = OnSquadLeave);
        m_SquadLeaveEvent?.Register(m_OnSuccess = SquadLeaveSuccess);
        m_SquadLeaveFailEvent?.Register(m_OnFail = SquadLeaveFail);
    }

    protected override void OnDestroy()
    {
        if (m_OnLeave != null)
            m_RequestLeaveSquad?.Unregister(m_OnLeave);
        if (m_OnSuccess != null)
            m_SquadLeaveEvent?.Unregister(m_OnSuccess);
        if (m_OnFail != null)
            m_SquadLeaveFailEvent?.Unregister(m_OnFail);
    }

    public void OnSquadLeave()
    {
        bool commander = m_PlayerRole != null && m_PlayerRole.value == (int)SquadMembersRowData.MemberRole.Commander;
        // A Commander alone (count 1) may leave; from 2 members on the request is not sent.
        // Without a role or member data the check passes and the request goes out.
        if (commander && m_PlayerSquad != null && m_PlayerSquad.count >= 2)
        {
            if (m_SquadLeaveCommanderEvent != null)
                m_SquadLeaveCommanderEvent.value = true;
            return;
        }
        VarnexLeaveSquad.SendLeave(m_SquadLeaveEvent, m_SquadLeaveFailEvent, m_PlayerId?.value);
    }

    public void SquadLeaveSuccess()
    {
        m_SquadLeaveSuccess?.Invoke();
        // Compared by reference, so only the squad match type object itself is replaced. The
        // pending type is then overwritten too, whatever it held, while any other current type
        // leaves both alone.
        if (m_CurrentMatchType != null && m_SquadMatchType != null && ReferenceEquals(m_CurrentMatchType.value, m_SquadMatchType))
        {
            m_CurrentMatchType.value = m_DeathmatchMatchType!;
            if (m_PendingMatchType != null)
                m_PendingMatchType.value = m_DeathmatchMatchType!;
        }
    }

    public void SquadLeaveFail()
    {
        // A failed leave lowers the flag that OnSquadLeave raises for a Commander.
        if (m_SquadLeaveCommanderEvent != null)
            m_SquadLeaveCommanderEvent.value = false;
    }
}
