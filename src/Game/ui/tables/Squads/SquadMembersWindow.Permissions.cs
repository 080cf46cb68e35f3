/*
 * Decides squad rights by comparing role numbers, where Commander is 0 and Recruit 4, so
 * renumbering the enum changes the answers.
 */
using Engine;
using MemberRole = Fennick.Table.Squads.SquadMembersRowData.MemberRole;

namespace Fennick.UI.Elements;

/// <summary>What each member role may do; "higher" is a smaller number. The backend checks the same rules.</summary>
public partial class SquadMembersWindow : SceneComponent
{
    /// <summary>
    /// A Commander passes whatever the target's role. Deputy (1) may remove Officer (2) but not
    /// another Deputy, since 1 &lt; 1 fails; Soldier and Recruit never pass.
    /// </summary>
    public static bool CanKick(MemberRole removerRole, MemberRole memberRole)
        => removerRole == MemberRole.Commander
            || (removerRole is MemberRole.Deputy or MemberRole.Officer && removerRole < memberRole);

    public static bool CanEditSquad(MemberRole role) => role < MemberRole.Officer;

    public static bool CanEditMember(MemberRole editorRole, MemberRole memberRole) => CanEditMember((int)editorRole, (int)memberRole);

    public static bool CanEditMember(int editorRole, int memberRole) => editorRole < (int)MemberRole.Soldier && editorRole < memberRole;

    public static bool CanInvite(MemberRole role) => role < MemberRole.Soldier;
}
