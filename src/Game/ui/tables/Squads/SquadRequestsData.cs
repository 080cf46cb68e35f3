namespace Fennick.Table.Squads;

/// <summary>The squad's pending join requests and invitations, in row-id order.</summary>
public class SquadRequestsData : TableData<SquadRequestsRowData>
{
    protected override void UpdateExistingRow(SquadRequestsRowData oldRow, SquadRequestsRowData newRow, bool bSort)
    {
        newRow.CopyTo(oldRow);
        if (bSort)
            Sort();
    }

    public SquadRequestsRowData? FindPlayer(string? playerId)
        => Find(row => string.Equals(row.m_Id, playerId, StringComparison.Ordinal));
}
