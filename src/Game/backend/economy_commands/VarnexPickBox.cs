using Fennick.Backend;
using Fennick.Utils;

namespace Fennick;

/// <summary>The pick of a box's reward card; here only the box section's part of its expected change.</summary>
public abstract partial class VarnexPickBox : VarnexBase
{
    /// <summary>The box section's part of a pick's change: the free points.</summary>
    public class DefaultDelta
    {
        public Box box;

        public struct Box
        {
            public long? fp;
        }

        public bool Equal(DefaultDelta? other) => other != null && Common.Equal(box.fp, other.box.fp);
    }
}
