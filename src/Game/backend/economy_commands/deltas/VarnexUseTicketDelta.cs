using Fennick.Backend;

namespace Fennick;

/// <summary>A ticket's use: the change of the box count and the tickets used.</summary>
public class VarnexUseTicketDelta : VarnexDelta
{
    public int cnt;
    public int used;

    public VarnexUseTicketDelta(int cnt, int used)
    {
        this.cnt = cnt;
        this.used = used;
    }

    public override bool Equal(VarnexDelta? data) => data is VarnexUseTicketDelta other && cnt == other.cnt && used == other.used;
}
