namespace Fennick.VarnexData;

/// <summary>The two upgrade paths of one slot; absent means both at level 0 with no delivery.</summary>
public struct Upgrade
{
    public Path a;
    public Path b;

    public struct Path
    {
        public int lvl;
        /// <summary>When the running step completes, ms since the Unix epoch; 0 when none runs.</summary>
        public long delivery;
    }
}
