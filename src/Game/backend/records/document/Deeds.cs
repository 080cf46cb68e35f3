namespace Fennick.VarnexData;

public class Deeds
{
    /// <summary>When the current deeds period ends, ms since the Unix epoch.</summary>
    public long end;
    public Dictionary<int, DeedSlotData>? slots;

    public class DeedSlotData
    {
        public int id;
        public int shfl;
        public int tier;
        public int track;
        public int done;
    }
}
