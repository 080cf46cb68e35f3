/*
 * Holds a member's squad name, crest and role, without scores.
 */
namespace Fennick.VarnexData;

public class TinySquadMember
{
    /// <summary>Squad name.</summary>
    public string? squad;
    public int crest;
    public int role;
}
