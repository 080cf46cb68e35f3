using Engine;

namespace Fennick.Table.Squads;

/// <summary>The members of a squad (the player's own or another one); a member is known by his player id.</summary>
public class SquadMembersData : TableData<SquadMembersRowData>
{
    public Color[] m_RowColors = System.Array.Empty<Color>();

    protected override SquadMembersRowData? CheckExisting(SquadMembersRowData row) => FindMember(row.memberId);

    // The member id, the own-row flag and the position stay until the next sort.
    protected override void UpdateExistingRow(SquadMembersRowData oldRow, SquadMembersRowData newRow, bool bSort)
    {
        oldRow.rowName.value = newRow.rowName.value;
        oldRow.score.value = newRow.score.value;
        oldRow.weeklyScore.value = newRow.weeklyScore.value;
        oldRow.role.value = newRow.role.value;
        oldRow.rank.value = newRow.rank.value;
        oldRow.crestId.value = newRow.crestId.value;
        oldRow.online.value = newRow.online.value;
        if (bSort)
            Sort();
    }

    // Commander first, no role last; then the higher score, then the row id.
    protected override int Compare(SquadMembersRowData e1, SquadMembersRowData e2)
    {
        int byRole = e1.role.value.CompareTo(e2.role.value);
        if (byRole != 0)
            return byRole;
        int byScore = e2.score.value.CompareTo(e1.score.value);
        return byScore != 0 ? byScore : e1.m_RowId.CompareTo(e2.m_RowId);
    }

    public SquadMembersRowData? FindMember(string? memberId)
        => Find(row => string.Equals(row.memberId, memberId, StringComparison.Ordinal));
}
