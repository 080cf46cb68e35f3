/*
 * Evaluates colour and alpha as two independent key tracks and joins the results into one colour,
 * so the tracks may differ in key count and times. The setters store arrays sorted by time, and
 * evaluation relies on that order because it scans forward to the first key at or after the
 * requested time. The mode applies to both tracks.
 */
namespace Engine;

/// <summary>
/// A colour ramp over 0..1 from colour keys and separate alpha keys. Without colour keys the colour is white, without
/// alpha keys the alpha is 1; before the first key and after the last the end key's value holds.
/// </summary>
[Serializable]
public class Gradient
{
    [SerializeField] private GradientColorKey[] m_ColorKeys = { new(Color.White, 0f), new(Color.White, 1f) };
    [SerializeField] private GradientAlphaKey[] m_AlphaKeys = { new(1f, 0f), new(1f, 1f) };
    [SerializeField] private GradientMode m_Mode = GradientMode.Blend;

    public GradientColorKey[] colorKeys
    {
        // Returns a clone, so editing the result changes the gradient only once it is assigned
        // back through the setter, which also sorts it.
        get => (GradientColorKey[])(m_ColorKeys ?? Array.Empty<GradientColorKey>()).Clone();
        set => m_ColorKeys = Sort(value, static k => k.time);
    }

    public GradientAlphaKey[] alphaKeys
    {
        get => (GradientAlphaKey[])(m_AlphaKeys ?? Array.Empty<GradientAlphaKey>()).Clone();
        set => m_AlphaKeys = Sort(value, static k => k.time);
    }

    public GradientMode mode
    {
        get => m_Mode;
        set => m_Mode = value;
    }

    public void SetKeys(GradientColorKey[] colorKeys, GradientAlphaKey[] alphaKeys)
    {
        this.colorKeys = colorKeys;
        this.alphaKeys = alphaKeys;
    }

    public Color Evaluate(float time)
    {
        var c = m_ColorKeys ?? Array.Empty<GradientColorKey>();
        var a = m_AlphaKeys ?? Array.Empty<GradientAlphaKey>();
        var rgb = c.Length == 0 ? Color.White : EvaluateColor(c, time);
        var alpha = a.Length == 0 ? 1f : EvaluateAlpha(a, time);
        return new Color(rgb.r, rgb.g, rgb.b, alpha);
    }

    private Color EvaluateColor(GradientColorKey[] keys, float time)
    {
        // NaN is tested explicitly because its comparisons are all false, which would otherwise
        // run through the loop to the last key.
        if (float.IsNaN(time) || time <= keys[0].time)
        {
            return keys[0].color;
        }
        for (var i = 1; i < keys.Length; i++)
        {
            if (time <= keys[i].time)
            {
                if (m_Mode == GradientMode.Fixed)
                {
                    // A key's colour holds from its own time up to the next: with keys at 0 and
                    // 0.5, time 0.4 gives the first and 0.5 the second.
                    return time == keys[i].time ? keys[i].color : keys[i - 1].color;
                }
                var span = keys[i].time - keys[i - 1].time;
                // With keys at 0.2 and 0.6, time 0.3 gives t = 0.1 / 0.4 = 0.25.
                var t = span <= 0f ? 1f : (time - keys[i - 1].time) / span;
                return Color.Lerp(keys[i - 1].color, keys[i].color, t);
            }
        }
        return keys[^1].color;
    }

    private float EvaluateAlpha(GradientAlphaKey[] keys, float time)
    {
        if (float.IsNaN(time) || time <= keys[0].time)
        {
            return keys[0].alpha;
        }
        for (var i = 1; i < keys.Length; i++)
        {
            if (time <= keys[i].time)
            {
                if (m_Mode == GradientMode.Fixed)
                {
                    return time == keys[i].time ? keys[i].alpha : keys[i - 1].alpha;
                }
                var span = keys[i].time - keys[i - 1].time;
                var t = span <= 0f ? 1f : (time - keys[i - 1].time) / span;
                // From alpha 1 at time 0 to alpha 0 at 0.5, time 0.2 gives t = 0.4 and alpha 0.6.
                return keys[i - 1].alpha + (keys[i].alpha - keys[i - 1].alpha) * t;
            }
        }
        return keys[^1].alpha;
    }

    /// <summary>
    /// OrderBy is stable, so keys sharing a time keep their given order. That matters for a hard
    /// step: the first is reached at that time, the last starts the next segment.
    /// </summary>
    private static T[] Sort<T>(T[]? keys, Func<T, float> time) =>
        keys is null ? Array.Empty<T>() : keys.OrderBy(time).ToArray();
}
