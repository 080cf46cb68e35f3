namespace Engine;

/// <summary>
/// Curves over time that drive properties of an object and its children, plus named events. The length is the set
/// <c>m_Length</c>, or the end of the longest curve when that is 0.
/// </summary>
public class AnimationClip : ConfigAsset
{
    [SerializeField] private float m_Length;
    [SerializeField] private bool m_Loop;
    [SerializeField] private ClipBinding[] m_Bindings = Array.Empty<ClipBinding>();
    [SerializeField] private AnimationEvent[] m_Events = Array.Empty<AnimationEvent>();

    [NonSerialized] private AnimationEvent[]? m_SortedEvents;

    public float length
    {
        get
        {
            if (m_Length > 0f)
            {
                return m_Length;
            }
            var end = 0f;
            foreach (var b in bindings)
            {
                if (b.curve.length > 0)
                {
                    end = MathF.Max(end, b.curve[b.curve.length - 1].time);
                }
            }
            return end;
        }
        set => m_Length = value;
    }

    /// <summary>Whether a state playing this clip repeats it.</summary>
    public bool isLooping
    {
        get => m_Loop;
        set => m_Loop = value;
    }

    public IReadOnlyList<ClipBinding> bindings => m_Bindings ??= Array.Empty<ClipBinding>();

    /// <summary>The events in time order.</summary>
    public IReadOnlyList<AnimationEvent> events
    {
        get
        {
            m_Events ??= Array.Empty<AnimationEvent>();
            if (m_SortedEvents is null || m_SortedEvents.Length != m_Events.Length)
            {
                m_SortedEvents = m_Events.Where(static e => e is not null).OrderBy(static e => e.time).ToArray();
            }
            return m_SortedEvents;
        }
    }

    public void SetCurve(string path, AnimatedProperty property, AnimationCurve curve, string component = "")
    {
        var list = (m_Bindings ?? Array.Empty<ClipBinding>()).Where(b => !(b.path == (path ?? "") && b.property == property && b.component == (component ?? ""))).ToList();
        list.Add(new ClipBinding(path ?? "", property, curve, component ?? ""));
        m_Bindings = list.ToArray();
    }

    public void AddEvent(AnimationEvent animationEvent)
    {
        m_Events = (m_Events ?? Array.Empty<AnimationEvent>()).Append(animationEvent).ToArray();
        m_SortedEvents = null;
    }
}
