namespace Fennick.VarnexData;

/// <summary>The kind of a post: sent with the post command and carried in the body's last element.</summary>
public enum EChatPostType
{
    Default = 0,
    Invite = 1,
    AcceptInvite = 2,
    DeclineInvite = 3,
    Leave = 4,
}
