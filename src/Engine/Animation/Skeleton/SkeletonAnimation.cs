/*
 * Stores the keyed data of one skeleton animation and works out how long it lasts.
 * SkeletonAnimationState reads the bone and slot timelines when it gathers a pose, and the
 * duration when it queues an entry with a delay of 0 or less. No playback position is kept here,
 * so several tracks can play the same instance.
 */
namespace Engine;

/// <summary>A named animation of a skeleton: bone and slot timelines over <see cref="duration"/> seconds.</summary>
[Serializable]
public class SkeletonAnimation
{
    public const string EmptyName = "<empty>";

    [SerializeField] private string m_Name = "";
    [SerializeField] private float m_Duration;
    [SerializeField] private BoneTimeline[] m_Bones = Array.Empty<BoneTimeline>();
    [SerializeField] private SlotTimeline[] m_Slots = Array.Empty<SlotTimeline>();

    public SkeletonAnimation()
    {
    }

    public SkeletonAnimation(string name, float duration, BoneTimeline[]? bones = null, SlotTimeline[]? slots = null)
    {
        m_Name = name ?? "";
        m_Duration = duration;
        m_Bones = bones ?? Array.Empty<BoneTimeline>();
        m_Slots = slots ?? Array.Empty<SlotTimeline>();
    }

    /// <summary>The animation that keys nothing, used to fade a track out.</summary>
    public static SkeletonAnimation empty { get; } = new(EmptyName, 0f);

    public string name => m_Name ?? "";

    /// <summary>The set duration, or the time of the last key when it is 0.</summary>
    public float duration
    {
        // Recomputed on each read while no duration is set: with bone keys ending at 1.2 s and an
        // attachment key at 1.5 s the result is 1.5, and with no keys it is 0.
        get
        {
            if (m_Duration > 0f)
            {
                return m_Duration;
            }
            var end = 0f;
            foreach (var b in bones)
            {
                // A null timeline makes the comparison false, so it is skipped.
                if (b?.curve.length > 0)
                {
                    end = MathF.Max(end, b.curve[b.curve.length - 1].time);
                }
            }
            foreach (var s in slots)
            {
                if (s is null)
                {
                    continue;
                }
                // Checks each attachment key, so their order doesn't matter, while the curves
                // count by their last key alone.
                foreach (var k in s.attachments)
                {
                    end = MathF.Max(end, k.time);
                }
                if (s.alpha.length > 0)
                {
                    end = MathF.Max(end, s.alpha[s.alpha.length - 1].time);
                }
            }
            return end;
        }
    }

    public IReadOnlyList<BoneTimeline> bones => m_Bones ??= Array.Empty<BoneTimeline>();

    public IReadOnlyList<SlotTimeline> slots => m_Slots ??= Array.Empty<SlotTimeline>();
}
