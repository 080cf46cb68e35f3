namespace Engine;

/// <summary>One animation playing, or queued, on a numbered track of a <see cref="SkeletonAnimationState"/>.</summary>
public sealed class TrackEntry
{
    internal TrackEntry(int trackIndex, SkeletonAnimation animation, bool loop)
    {
        this.trackIndex = trackIndex;
        this.animation = animation;
        this.loop = loop;
    }

    public int trackIndex { get; }

    public SkeletonAnimation animation { get; }

    public bool loop { get; set; }

    public bool isEmpty => ReferenceEquals(animation, SkeletonAnimation.empty);

    /// <summary>Seconds played since the entry became current.</summary>
    public float trackTime { get; set; }

    /// <summary>Multiplies the state's time scale for this entry.</summary>
    public float timeScale { get; set; } = 1f;

    /// <summary>Seconds over which this entry blends in over the one it replaced.</summary>
    public float mixDuration { get; set; }

    public float mixTime { get; set; }

    /// <summary>The entry this one blends in from, while the mix runs.</summary>
    public TrackEntry? mixingFrom { get; internal set; }

    /// <summary>The entry queued after this one.</summary>
    public TrackEntry? next { get; internal set; }

    /// <summary>For a queued entry: the track time of the entry before it at which this one starts.</summary>
    internal float startAt { get; set; }

    internal bool applied { get; set; }

    /// <summary>How far the mix in has come, 0..1 (1 without a mix).</summary>
    public float mix => mixDuration <= 0f ? 1f : Math.Clamp(mixTime / mixDuration, 0f, 1f);

    /// <summary>The animation time to sample: wrapped when looping, held at the end otherwise.</summary>
    public float animationTime
    {
        get
        {
            var d = animation.duration;
            if (d <= 0f)
            {
                return 0f;
            }
            if (loop)
            {
                var t = trackTime % d;
                return t < 0f ? t + d : t;
            }
            return Math.Clamp(trackTime, 0f, d);
        }
    }

    /// <summary>A non-looping entry that has played to its end.</summary>
    public bool isComplete => !loop && trackTime >= animation.duration;

    public override string ToString() => $"{trackIndex}: {animation.name}{(loop ? " (loop)" : "")}";
}
