namespace Engine;

/// <summary>
/// A keyed float function: cubic Hermite segments between keys, shaped by each key's tangents; outside the keys the
/// time wraps by <see cref="preWrapMode"/> (before the first key) and <see cref="postWrapMode"/> (after the last).
/// No keys evaluate to 0, one key to its value.
/// </summary>
[Serializable]
public class AnimationCurve
{
    [SerializeField] private Keyframe[] m_Keys = Array.Empty<Keyframe>();
    [SerializeField] private WrapMode m_PreWrapMode = WrapMode.Clamp;
    [SerializeField] private WrapMode m_PostWrapMode = WrapMode.Clamp;

    // content fills m_Keys directly, so order is checked once per array rather than on assignment
    [NonSerialized] private Keyframe[]? m_CheckedKeys;

    public AnimationCurve()
    {
    }

    public AnimationCurve(params Keyframe[] keys)
    {
        this.keys = keys;
    }

    /// <summary>A copy of the keys in time order; setting sorts a copy of the given keys.</summary>
    public Keyframe[] keys
    {
        get => (Keyframe[])Sorted().Clone();
        set
        {
            m_Keys = value is null ? Array.Empty<Keyframe>() : (Keyframe[])value.Clone();
            m_CheckedKeys = null;
        }
    }

    public int length => m_Keys?.Length ?? 0;

    public Keyframe this[int index] => Sorted()[index];

    public WrapMode preWrapMode
    {
        get => m_PreWrapMode;
        set => m_PreWrapMode = value;
    }

    public WrapMode postWrapMode
    {
        get => m_PostWrapMode;
        set => m_PostWrapMode = value;
    }

    /// <summary>Adds a key with flat tangents; -1 when a key already sits at that time.</summary>
    public int AddKey(float time, float value) => AddKey(new Keyframe(time, value));

    /// <summary>Inserts the key in time order and returns its index; -1 when a key already sits at that time.</summary>
    public int AddKey(Keyframe key)
    {
        var current = Sorted();
        var index = 0;
        while (index < current.Length && current[index].time < key.time)
        {
            index++;
        }
        if (index < current.Length && current[index].time == key.time)
        {
            return -1;
        }
        var next = new Keyframe[current.Length + 1];
        Array.Copy(current, 0, next, 0, index);
        next[index] = key;
        Array.Copy(current, index, next, index + 1, current.Length - index);
        m_Keys = next;
        m_CheckedKeys = next;
        return index;
    }

    /// <summary>Replaces the key at <paramref name="index"/> and returns where it lands in time order.</summary>
    public int MoveKey(int index, Keyframe key)
    {
        if (!HasIndex(index, nameof(MoveKey)))
        {
            return -1;
        }
        RemoveKey(index);
        var landed = AddKey(key);
        if (landed >= 0)
        {
            return landed;
        }
        // another key holds that time: the moved key replaces it
        var current = Sorted();
        landed = Array.FindIndex(current, k => k.time == key.time);
        current[landed] = key;
        return landed;
    }

    public void RemoveKey(int index)
    {
        if (!HasIndex(index, nameof(RemoveKey)))
        {
            return;
        }
        var current = Sorted();
        var next = new Keyframe[current.Length - 1];
        Array.Copy(current, 0, next, 0, index);
        Array.Copy(current, index + 1, next, index, current.Length - index - 1);
        m_Keys = next;
        m_CheckedKeys = next;
    }

    public float Evaluate(float time)
    {
        var k = Sorted();
        if (k.Length == 0)
        {
            return 0f;
        }
        if (k.Length == 1 || float.IsNaN(time))
        {
            return k[0].value;
        }
        var first = k[0].time;
        var last = k[^1].time;
        if (time < first)
        {
            time = Wrap(time, first, last, m_PreWrapMode);
        }
        else if (time > last)
        {
            time = Wrap(time, first, last, m_PostWrapMode);
        }
        if (time <= first)
        {
            return k[0].value;
        }
        if (time >= last)
        {
            return k[^1].value;
        }
        var i = Segment(k, time);
        return Hermite(k[i], k[i + 1], time);
    }

    /// <summary>Time of the last key minus time of the first (0 with fewer than two keys).</summary>
    public float duration
    {
        get
        {
            var k = Sorted();
            return k.Length < 2 ? 0f : k[^1].time - k[0].time;
        }
    }

    public static AnimationCurve Constant(float timeStart, float timeEnd, float value) =>
        new(new Keyframe(timeStart, value), new Keyframe(timeEnd, value));

    /// <summary>A straight line between two points.</summary>
    public static AnimationCurve Linear(float timeStart, float valueStart, float timeEnd, float valueEnd)
    {
        var slope = timeEnd == timeStart ? 0f : (valueEnd - valueStart) / (timeEnd - timeStart);
        return new AnimationCurve(new Keyframe(timeStart, valueStart, slope, slope), new Keyframe(timeEnd, valueEnd, slope, slope));
    }

    /// <summary>An S-shaped ease with flat ends.</summary>
    public static AnimationCurve EaseInOut(float timeStart, float valueStart, float timeEnd, float valueEnd) =>
        new(new Keyframe(timeStart, valueStart), new Keyframe(timeEnd, valueEnd));

    private Keyframe[] Sorted()
    {
        m_Keys ??= Array.Empty<Keyframe>();
        if (ReferenceEquals(m_CheckedKeys, m_Keys))
        {
            return m_Keys;
        }
        for (var i = 1; i < m_Keys.Length; i++)
        {
            if (m_Keys[i].time < m_Keys[i - 1].time)
            {
                var copy = (Keyframe[])m_Keys.Clone();
                // stable, so keys that share a time keep their order
                var ordered = copy.Select((key, index) => (key, index)).OrderBy(p => p.key.time).ThenBy(p => p.index).Select(p => p.key).ToArray();
                m_Keys = ordered;
                break;
            }
        }
        m_CheckedKeys = m_Keys;
        return m_Keys;
    }

    private bool HasIndex(int index, string method)
    {
        if (index >= 0 && index < length)
        {
            return true;
        }
        Log.Error($"AnimationCurve.{method}: no key {index} in a curve of {length} keys");
        return false;
    }

    private static float Wrap(float time, float first, float last, WrapMode mode)
    {
        var span = last - first;
        if (span <= 0f)
        {
            return first;
        }
        switch (mode)
        {
            case WrapMode.Loop:
                return first + Repeat(time - first, span);
            case WrapMode.PingPong:
                var r = Repeat(time - first, span * 2f);
                return first + (span - MathF.Abs(r - span));
            default:
                return Math.Clamp(time, first, last);
        }
    }

    private static float Repeat(float t, float length)
    {
        var r = t - MathF.Floor(t / length) * length;
        return Math.Clamp(r, 0f, length);
    }

    private static int Segment(Keyframe[] k, float time)
    {
        int lo = 0, hi = k.Length - 2;
        while (lo < hi)
        {
            var mid = (lo + hi + 1) / 2;
            if (k[mid].time <= time)
            {
                lo = mid;
            }
            else
            {
                hi = mid - 1;
            }
        }
        return lo;
    }

    private static float Hermite(Keyframe a, Keyframe b, float time)
    {
        var dt = b.time - a.time;
        if (dt <= 0f)
        {
            return b.value;
        }
        if (float.IsInfinity(a.outTangent) || float.IsInfinity(b.inTangent))
        {
            return a.value;
        }
        var s = (time - a.time) / dt;
        var s2 = s * s;
        var s3 = s2 * s;
        var m0 = a.outTangent * dt;
        var m1 = b.inTangent * dt;
        return (2f * s3 - 3f * s2 + 1f) * a.value + (s3 - 2f * s2 + s) * m0 + (-2f * s3 + 3f * s2) * b.value + (s3 - s2) * m1;
    }
}
