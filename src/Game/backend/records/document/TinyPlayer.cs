/*
 * Describes another player in brief, as carried by a squad mail request; pid and nick may be null.
 */
namespace Fennick.VarnexData;

public class TinyPlayer
{
    public string? pid;
    public string? nick;
    public long score;
    public int crest;
    public int lvl;
}
