/*
 * Holds one unsigned number, so a negative value in the JSON cannot be read into it.
 */
namespace Fennick.VarnexData;

public class TimedSpecial
{
    public ulong rst;
}
