namespace Fennick.VarnexData;

/// <summary>The player's role in a room as the backend reports it.</summary>
public enum EChatMemberRoles
{
    None = 0,
    Private = 1,
    Inviter = 2,
    Pending = 3,
}
