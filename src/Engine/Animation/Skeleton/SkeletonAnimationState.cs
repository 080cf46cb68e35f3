namespace Engine;

/// <summary>
/// Plays skeleton animations on numbered tracks; higher tracks apply over lower ones. Setting an animation on a busy
/// track blends from the old one over the mix duration (the data's default mix, or the one given); the empty animation
/// keys nothing, so mixing to it fades the track out.
/// </summary>
public sealed class SkeletonAnimationState
{
    private const int k_MaxTracks = 64;

    private readonly List<TrackEntry?> m_Tracks = new();
    private readonly Dictionary<(int kind, int index), (float sum, float weight)> m_Bones = new();
    private readonly Dictionary<int, (float sum, float weight)> m_Alphas = new();
    private readonly Dictionary<int, (string name, float best, float weight)> m_Attachments = new();

    public SkeletonAnimationState(SkeletonData data)
    {
        this.data = data ?? throw new ArgumentNullException(nameof(data));
    }

    public SkeletonData data { get; }

    public float timeScale { get; set; } = 1f;

    public int trackCount => m_Tracks.Count;

    public TrackEntry? GetCurrent(int trackIndex) => trackIndex >= 0 && trackIndex < m_Tracks.Count ? m_Tracks[trackIndex] : null;

    /// <summary>Plays the named animation on the track now; null (and a warning) when the data has no such animation.</summary>
    public TrackEntry? SetAnimation(int trackIndex, string animationName, bool loop)
    {
        var animation = Find(animationName, nameof(SetAnimation));
        return animation is null || !CheckTrack(trackIndex, nameof(SetAnimation)) ? null : SetCurrent(trackIndex, new TrackEntry(trackIndex, animation, loop), null);
    }

    /// <summary>
    /// Queues the animation after the track's last entry: <paramref name="delay"/> seconds after that entry starts, or,
    /// when 0 or less, that many seconds before it ends (less the mix). On an empty track it plays now.
    /// </summary>
    public TrackEntry? AddAnimation(int trackIndex, string animationName, bool loop, float delay)
    {
        var animation = Find(animationName, nameof(AddAnimation));
        return animation is null || !CheckTrack(trackIndex, nameof(AddAnimation)) ? null : Queue(trackIndex, new TrackEntry(trackIndex, animation, loop), delay, null);
    }

    /// <summary>Fades the track out over <paramref name="mixDuration"/> seconds (0: at once).</summary>
    public TrackEntry? SetEmptyAnimation(int trackIndex, float mixDuration)
    {
        if (!CheckTrack(trackIndex, nameof(SetEmptyAnimation)))
        {
            return null;
        }
        return SetCurrent(trackIndex, new TrackEntry(trackIndex, SkeletonAnimation.empty, false), MathF.Max(0f, mixDuration));
    }

    public TrackEntry? AddEmptyAnimation(int trackIndex, float mixDuration, float delay)
    {
        if (!CheckTrack(trackIndex, nameof(AddEmptyAnimation)))
        {
            return null;
        }
        return Queue(trackIndex, new TrackEntry(trackIndex, SkeletonAnimation.empty, false), delay, MathF.Max(0f, mixDuration));
    }

    /// <summary>Stops the track at once; its properties return to the lower tracks' (or the setup) values.</summary>
    public void ClearTrack(int trackIndex)
    {
        if (trackIndex >= 0 && trackIndex < m_Tracks.Count)
        {
            m_Tracks[trackIndex] = null;
        }
    }

    public void ClearTracks() => m_Tracks.Clear();

    /// <summary>Advances every track by <paramref name="deltaTime"/> × <see cref="timeScale"/>: times, mixes and queued entries.</summary>
    public void Update(float deltaTime)
    {
        if (!float.IsFinite(deltaTime))
        {
            return;
        }
        var d = deltaTime * timeScale;
        for (var i = 0; i < m_Tracks.Count; i++)
        {
            var entry = m_Tracks[i];
            if (entry is null)
            {
                continue;
            }
            var step = d * entry.timeScale;
            entry.trackTime += step;
            for (var from = entry.mixingFrom; from is not null; from = from.mixingFrom)
            {
                from.trackTime += d * from.timeScale;
            }
            if (entry.mixingFrom is not null)
            {
                entry.mixTime += MathF.Abs(d);
                if (entry.mixTime >= entry.mixDuration)
                {
                    entry.mixingFrom = null;
                }
            }
            if (entry.next is { } queued && entry.trackTime >= queued.startAt)
            {
                var late = entry.trackTime - queued.startAt;
                entry.next = null;
                SetCurrent(i, queued, queued.mixDuration);
                queued.trackTime = late;
                queued.mixTime = late;
                if (queued.mixingFrom is not null && queued.mixTime >= queued.mixDuration)
                {
                    queued.mixingFrom = null;
                }
            }
        }
    }

    /// <summary>Poses the skeleton: each track, lowest first, blends its animations over what is below by their mix weights.</summary>
    public void Apply(Skeleton skeleton)
    {
        ArgumentNullException.ThrowIfNull(skeleton);
        foreach (var entry in m_Tracks)
        {
            if (entry is null)
            {
                continue;
            }
            m_Bones.Clear();
            m_Alphas.Clear();
            m_Attachments.Clear();
            var weight = 1f;
            for (var e = entry; e is not null && weight > 0f; e = e.mixingFrom)
            {
                var own = e.mixingFrom is null ? weight : weight * e.mix;
                Gather(skeleton, e, own);
                e.applied = true;
                weight -= own;
            }
            foreach (var ((_, index), (sum, w)) in m_Bones)
            {
                var bone = skeleton.bones[index / 8];
                var p = (BoneProperty)(index % 8);
                var current = bone.Get(p);
                var change = sum / w - current;
                if (p == BoneProperty.Rotation)
                {
                    change = EngineMath.DeltaAngle(current, sum / w);
                }
                bone.Set(p, current + change * MathF.Min(1f, w));
            }
            foreach (var (slotIndex, (name, _, w)) in m_Attachments)
            {
                var slot = skeleton.slots[slotIndex];
                if (slot.attachmentName != name)
                {
                    // an attachment this track shows fades with the track's weight
                    slot.attachmentName = name;
                    var c = slot.color;
                    slot.color = new Color(c.r, c.g, c.b, c.a * MathF.Min(1f, w));
                }
            }
            foreach (var (slotIndex, (sum, w)) in m_Alphas)
            {
                var slot = skeleton.slots[slotIndex];
                var c = slot.color;
                slot.color = new Color(c.r, c.g, c.b, c.a + (sum / w - c.a) * MathF.Min(1f, w));
            }
        }
    }

    private void Gather(Skeleton skeleton, TrackEntry e, float weight)
    {
        if (weight <= 0f)
        {
            return;
        }
        var t = e.animationTime;
        // indexed loops: a foreach over the read-only lists would allocate an enumerator per entry and frame
        var boneTimelines = e.animation.bones;
        for (var b = 0; b < boneTimelines.Count; b++)
        {
            var timeline = boneTimelines[b];
            var index = timeline is null ? -1 : skeleton.FindBoneIndex(timeline.bone);
            if (index < 0 || timeline!.curve.length == 0)
            {
                continue;
            }
            var key = (0, index * 8 + (int)timeline.property);
            m_Bones.TryGetValue(key, out var acc);
            var value = timeline.curve.Evaluate(t);
            if (timeline.property == BoneProperty.Rotation && acc.weight > 0f)
            {
                // angles blend the short way round: 170° and −170° meet at 180°, not at 0°
                var sofar = acc.sum / acc.weight;
                value = sofar + EngineMath.DeltaAngle(sofar, value);
            }
            m_Bones[key] = (acc.sum + value * weight, acc.weight + weight);
        }
        var slotTimelines = e.animation.slots;
        for (var k = 0; k < slotTimelines.Count; k++)
        {
            var timeline = slotTimelines[k];
            var index = timeline is null ? -1 : skeleton.FindSlotIndex(timeline.slot);
            if (index < 0)
            {
                continue;
            }
            if (timeline!.TryGetAttachment(t, out var attachment))
            {
                m_Attachments.TryGetValue(index, out var acc);
                m_Attachments[index] = weight > acc.best || acc.name is null ? (attachment, weight, acc.weight + weight) : (acc.name, acc.best, acc.weight + weight);
            }
            if (timeline.alpha.length > 0)
            {
                m_Alphas.TryGetValue(index, out var acc);
                m_Alphas[index] = (acc.sum + timeline.alpha.Evaluate(t) * weight, acc.weight + weight);
            }
        }
    }

    private TrackEntry SetCurrent(int trackIndex, TrackEntry entry, float? mixDuration)
    {
        while (m_Tracks.Count <= trackIndex)
        {
            m_Tracks.Add(null);
        }
        var current = m_Tracks[trackIndex];
        if (current is not null)
        {
            current.next = null;
            // an entry never shown is replaced outright: nothing to blend from
            entry.mixingFrom = current.applied ? current : current.mixingFrom;
        }
        entry.mixDuration = entry.mixingFrom is null ? 0f : mixDuration ?? data.defaultMix;
        entry.mixTime = 0f;
        entry.trackTime = 0f;
        m_Tracks[trackIndex] = entry;
        return entry;
    }

    private TrackEntry Queue(int trackIndex, TrackEntry entry, float delay, float? mixDuration)
    {
        var last = GetCurrent(trackIndex);
        if (last is null)
        {
            return SetCurrent(trackIndex, entry, mixDuration);
        }
        while (last.next is not null)
        {
            last = last.next;
        }
        entry.mixDuration = mixDuration ?? data.defaultMix;
        // the queued entry starts relative to the start of the one it follows
        entry.startAt = delay > 0f ? delay : MathF.Max(0f, last.animation.duration + delay - entry.mixDuration);
        last.next = entry;
        return entry;
    }

    private SkeletonAnimation? Find(string animationName, string method)
    {
        var a = data.FindAnimation(animationName);
        if (a is null)
        {
            Log.Warning($"SkeletonAnimationState.{method}: {data.name} has no animation \"{animationName}\"");
        }
        return a;
    }

    private static bool CheckTrack(int trackIndex, string method)
    {
        if (trackIndex >= 0 && trackIndex < k_MaxTracks)
        {
            return true;
        }
        Log.Error($"SkeletonAnimationState.{method}: track {trackIndex} is out of range (0..{k_MaxTracks - 1})");
        return false;
    }
}
