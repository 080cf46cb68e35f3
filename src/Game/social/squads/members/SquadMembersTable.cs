using Fennick.Table;

namespace Fennick.Table.Squads;

/// <summary>The list view of a squad's members.</summary>
public class SquadMembersTable : Table<SquadMembersData, SquadMembersRowData>
{
}
