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

    [NonSerialized]
    private Action? m_OnResponse;

    protected override void Awake()
    {
        m_SquadResponseEvent?.Register(m_OnResponse = OnSquadResponse);
        OnSquadResponse();
    }

    protected override void OnDestroy()
    {
        if (m_OnResponse != null)
            m_SquadResponseEvent?.Unregister(m_OnResponse);
    }

    public void OnSquadResponse()
    {
        if (m_SquadResponseEvent?.value is { } record)
            AddMembers(record.players);
    }

    public void AddMembers(SquadResponse.SquadMember[]? members)
    {
        if (m_PlayerSquad == null)
            return;
        var rows = ReadSquadResponse(members ?? System.Array.Empty<SquadResponse.SquadMember>(), out int playerRole, out int onlineCount);
        var ids = new HashSet<string?>(rows.Select(r => r.memberId), StringComparer.Ordinal);
        while (m_PlayerSquad.Find(r => !ids.Contains(r.memberId)) is { } gone)
            m_PlayerSquad.Remove(gone);
        foreach (var row in rows)
            m_PlayerSquad.Add(row, false, false);
        m_PlayerSquad.RestoreIds();
        m_PlayerSquad.Sort();
        if (playerRole != (int)SquadMembersRowData.MemberRole.Count && m_PlayerRole != null && m_PlayerRole.value != playerRole)
            m_PlayerRole.value = playerRole;
        if (m_MemberCount != null)
            m_MemberCount.value = string.Format(CultureInfo.CurrentCulture, "{0}/{1}", rows.Count, m_MaxMemberAmmount);
        if (m_OnlineCount != null)
            m_OnlineCount.value = onlineCount;
    }

    private List<SquadMembersRowData> ReadSquadResponse(SquadResponse.SquadMember[] members, out int playerRole, out int onlineCount)
    {
        playerRole = (int)SquadMembersRowData.MemberRole.Count;
        onlineCount = 0;
        var rows = new List<SquadMembersRowData>(members.Length);
        var client = m_Client?.m_Value;
        for (int i = 0; i < members.Length; i++)
        {
            var member = members[i];
            if (member == null)
                continue;
            var row = new SquadMembersRowData(i);
            row.SetMemberValues(member);
            bool isPlayer = string.Equals(member.id, m_PlayerId?.value, StringComparison.Ordinal);
            bool online = client != null && client.IsTimeInOnlineRange(member.us);
            row.SetNonMemberValues(isPlayer, online);
            if (isPlayer)
                playerRole = member.role;
            else if (online)
                onlineCount++;
            rows.Add(row);
        }
        return rows;
    }
}
