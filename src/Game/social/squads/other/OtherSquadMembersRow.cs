namespace Fennick.Table.Squads;

/// <summary>One member of another squad's page: name, role, scores, level and crest.</summary>
public class OtherSquadMembersRow : SquadMemberRowBase
{
}
