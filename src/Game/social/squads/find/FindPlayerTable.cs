namespace Fennick.Table.Squads;

/// <summary>The list view of the player-search results.</summary>
public class FindPlayerTable : Table<FindPlayerData, FindPlayerRowData>
{
}
