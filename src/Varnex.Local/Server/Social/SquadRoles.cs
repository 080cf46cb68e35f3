/*
 * Holds the squad's role and access numbers and answers permission questions by comparing roles,
 * where smaller means higher.
 */
namespace Varnex.Local.Server.Social;

/// <summary>Member roles (a smaller number ranks higher) and what each may do to whom.</summary>
internal static class SquadRoles
{
    public const int Commander = 0;
    public const int Deputy = 1;
    public const int Officer = 2;
    public const int Soldier = 3;
    public const int Recruit = 4;

    public const int Open = 0;
    public const int Moderated = 1;
    public const int Closed = 2;

    /// <summary>
    /// A Commander passes against any role; a Deputy (1) can remove an Officer (2) but not another
    /// Deputy, and Soldiers remove nobody.
    /// </summary>
    public static bool CanKick(int remover, int member)
        => remover == Commander || (remover is Deputy or Officer && remover < member);

    public static bool CanEditSquad(int role) => role < Officer;

    public static bool CanEditMember(int editor, int member) => editor < Soldier && editor < member;

    public static bool CanInvite(int role) => role < Soldier;
}
