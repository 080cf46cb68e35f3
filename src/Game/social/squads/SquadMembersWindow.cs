/*
 * Keeps the squad member table in step with the squad record channel. Awake subscribes and applies
 * the record already there; after that OnSquadResponse either holds a record's members while the
 * queue flag is set or passes them to AddMembers. AddMembers builds the rows, drops departed
 * members, merges and sorts the rest, then publishes the player's role, the member count and the
 * online count. Kicks run beside this: a confirmation sends the request, and the result channel
 * removes the row.
 */
using System.Globalization;
using Fennick.Backend;
using Fennick.Table.Squads;
using Fennick.VarnexData;
using SOEvents;

namespace Fennick.UI.Elements;

/// <summary>
/// The members of the player's squad from every record of the squad channel: members no longer listed go, the others
/// are updated in place or added, then sorted; the player's own row gives his role.
/// </summary>
public partial class SquadMembersWindow
{
    public const int m_MaxMemberAmmount = SquadListWindow.m_MaxSize;

    public SquadMembersData m_PlayerSquad;
    public StringEvent m_PlayerId;
    public Fennick.Configs.DataTypes.Events.StringEvent? m_MemberCount;
    public Fennick.Configs.DataTypes.Events.IntEvent? m_OnlineCount;
    public IntEvent? m_PlayerRole;
    public SquadResponseSOEvent m_SquadResponseEvent;
    public VarnexVariable? m_Client;
    public Fennick.Configs.DataTypes.Events.StringEvent? m_SquadKickEvent;
    public StringEvent? m_KickFromSquadTriggered;
    public SOEvent? m_SquadKickConfirmed;
    public BoolEvent? m_QueueMemberResponse;

    /// <summary>
    /// Null means nothing is held. An empty array is a held answer without members, which still
    /// empties the table once applied.
    /// </summary>
    [NonSerialized]
    public SquadResponse.SquadMember[]? m_QueuedMembers;

    /// <summary>
    /// The delegates are kept so that OnDestroy can unregister the same instances that were
    /// registered.
    /// </summary>
    [NonSerialized]
    private Action? m_OnResponse;
    [NonSerialized]
    private Action? m_OnKickConfirmed;
    [NonSerialized]
    private Action? m_OnQueueChanged;
    [NonSerialized]
    private Fennick.Configs.DataTypes.Events.StringEvent.ValueChangedDelegate? m_OnKicked;
    [NonSerialized]
    private Action? m_OnPlayerRole;

    protected override void Awake()
    {
        m_SquadResponseEvent?.Register(m_OnResponse = OnSquadResponse);
        m_SquadKickConfirmed?.Register(m_OnKickConfirmed = KickMember);
        m_QueueMemberResponse?.Register(m_OnQueueChanged = OnQueueMemberResponseChanged);
        m_SquadKickEvent?.RegisterListener(m_OnKicked = OnKickResponse);
        // Only created here: AddMembers registers it, so role changes are heard once an answer
        // that lists the player has been applied.
        m_OnPlayerRole = UpdatePlayerRole;
        // The channel may have received its record before this window subscribed.
        OnSquadResponse();
    }

    protected override void OnDestroy()
    {
        if (m_OnResponse != null)
            m_SquadResponseEvent?.Unregister(m_OnResponse);
        if (m_OnKickConfirmed != null)
            m_SquadKickConfirmed?.Unregister(m_OnKickConfirmed);
        if (m_OnQueueChanged != null)
            m_QueueMemberResponse?.Unregister(m_OnQueueChanged);
        if (m_OnKicked != null)
            m_SquadKickEvent?.UnregisterListener(m_OnKicked);
        if (m_OnPlayerRole != null)
            m_PlayerRole?.Unregister(m_OnPlayerRole);
    }

    public void OnSquadResponse()
    {
        if (m_SquadResponseEvent?.value is not { } record)
            return;
        // Only the newest answer is held, as a second one arriving under the flag replaces the
        // first. A missing list becomes an empty array so that it still counts as held.
        if (m_QueueMemberResponse != null && m_QueueMemberResponse.value)
            m_QueuedMembers = record.players ?? System.Array.Empty<SquadResponse.SquadMember>();
        else
            AddMembers(record.players);
    }

    // A held answer used to stay and be applied again at every later clearing of the flag, removing members who had
    // joined since: it is applied once.
    public void OnQueueMemberResponseChanged()
    {
        if (m_QueuedMembers == null || m_QueueMemberResponse == null || m_QueueMemberResponse.value)
            return;
        var members = m_QueuedMembers;
        m_QueuedMembers = null;
        AddMembers(members);
    }

    public void KickMember()
    {
        string? id = m_KickFromSquadTriggered?.value;
        if (string.IsNullOrEmpty(id))
            return;
        // The row is not touched yet: the result comes back on the channel passed here, and
        // OnKickResponse removes the row.
        VarnexLeaveSquad.SendKick(id, m_SquadKickEvent);
    }

    // A refused kick never sets the result channel, so its row stays.
    public void OnKickResponse(string kickedMemberId)
    {
        string? id = kickedMemberId;
        if (m_PlayerSquad?.FindMember(id) is { } row && !string.IsNullOrEmpty(id))
            m_PlayerSquad.Remove(row);
    }

    /// <summary>The player's own row takes the channel's role and moves to that role's place.</summary>
    public void UpdatePlayerRole()
    {
        if (m_PlayerSquad == null || m_PlayerRole == null)
            return;
        var own = m_PlayerSquad.Find(r => r.m_Active.value);
        if (own == null)
            return;
        own.role.value = m_PlayerRole.value;
        m_PlayerSquad.Add(own, true, true);
    }

    public void AddMembers(SquadResponse.SquadMember[]? members)
    {
        if (m_PlayerSquad == null)
            return;
        var rows = ReadSquadResponse(members ?? System.Array.Empty<SquadResponse.SquadMember>(), out int playerRole, out int onlineCount);
        var ids = new HashSet<string?>(rows.Select(r => r.memberId), StringComparer.Ordinal);
        // The search starts afresh after each removal, so the table is not changed while being
        // enumerated. With A, B, C shown and A, C, D in the answer, B goes here, then A and C are
        // updated and D is added below.
        while (m_PlayerSquad.Find(r => !ids.Contains(r.memberId)) is { } gone)
            m_PlayerSquad.Remove(gone);
        foreach (var row in rows)
            m_PlayerSquad.Add(row, false, false);
        m_PlayerSquad.RestoreIds();
        m_PlayerSquad.Sort();
        // Count here means that the answer did not list the player; the role channel and its
        // registration then stay as they were.
        if (playerRole != (int)SquadMembersRowData.MemberRole.Count && m_PlayerRole != null)
        {
            // Set without hearing it here: the rows already carry the answer's roles.
            m_PlayerRole.Unregister(m_OnPlayerRole!);
            if (m_PlayerRole.value != playerRole)
                m_PlayerRole.value = playerRole;
            m_PlayerRole.Register(m_OnPlayerRole!);
        }
        // Counts the rows built, so null entries in the answer are left out: three entries with
        // one null give 2.
        if (m_MemberCount != null)
            m_MemberCount.value = string.Format(CultureInfo.CurrentCulture, "{0}/{1}", rows.Count, m_MaxMemberAmmount);
        if (m_OnlineCount != null)
            m_OnlineCount.value = onlineCount;
    }

    private List<SquadMembersRowData> ReadSquadResponse(SquadResponse.SquadMember[] members, out int playerRole, out int onlineCount)
    {
        // Stays at Count, used as the not-found mark, unless the loop meets the player's id.
        playerRole = (int)SquadMembersRowData.MemberRole.Count;
        onlineCount = 0;
        var rows = new List<SquadMembersRowData>(members.Length);
        var client = m_Client?.m_Value;
        for (int i = 0; i < members.Length; i++)
        {
            var member = members[i];
            if (member == null)
                continue;
            // The row gets its position in the answer, and a skipped null leaves a gap: entries 0,
            // null, 2 give rows 0 and 2.
            var row = new SquadMembersRowData(i);
            row.SetMemberValues(member);
            bool isPlayer = string.Equals(member.id, m_PlayerId?.value, StringComparison.Ordinal);
            // Without a client no member can be judged online, so the count stays 0.
            bool online = client != null && client.IsTimeInOnlineRange(member.us);
            row.SetNonMemberValues(isPlayer, online);
            // The player is left out of the online count: himself and two members online give 2.
            if (isPlayer)
                playerRole = member.role;
            else if (online)
                onlineCount++;
            rows.Add(row);
        }
        return rows;
    }
}
