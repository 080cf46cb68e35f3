namespace Fennick.Table.Squads;

/// <summary>The list view of the squad's join requests and invitations.</summary>
public class SquadRequestsTable : Table<SquadRequestsData, SquadRequestsRowData>
{
}
