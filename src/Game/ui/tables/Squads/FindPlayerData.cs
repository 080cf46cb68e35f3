namespace Fennick.Table.Squads;

/// <summary>The player-search results; a found player replaces the values of the row with its id.</summary>
public class FindPlayerData : TableData<FindPlayerRowData>
{
    protected override void UpdateExistingRow(FindPlayerRowData oldRow, FindPlayerRowData newRow, bool bSort)
    {
        newRow.CopyTo(oldRow);
        if (bSort)
            Sort();
    }
}
