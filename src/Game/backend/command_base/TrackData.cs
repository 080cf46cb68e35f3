using Fennick.VarnexData;

namespace Fennick.Backend;

public abstract partial class VarnexBase
{
    /// <summary>Achievement progress reported in a command's answer; absent means nothing to add.</summary>
    public class TrackData
    {
        public Dictionary<EAchievementEvent, long>? achvs;
    }
}
