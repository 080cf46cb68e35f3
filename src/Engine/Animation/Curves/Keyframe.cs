/*
 * Stores one curve key as four plain floats and hands them back unchanged: nothing here checks,
 * orders or clamps them, so keeping keys in time order is up to whoever holds them. Equality and
 * the hash cover the same four fields, which lets keys serve in hashed collections.
 */
namespace Engine;

/// <summary>One key of an <see cref="AnimationCurve"/>: a value at a time, with the slopes on its two sides (an infinite slope holds the value until the next key).</summary>
[Serializable]
public struct Keyframe : IEquatable<Keyframe>
{
    [SerializeField] private float m_Time;
    [SerializeField] private float m_Value;
    [SerializeField] private float m_InTangent;
    [SerializeField] private float m_OutTangent;

    public Keyframe(float time, float value, float inTangent = 0f, float outTangent = 0f)
    {
        m_Time = time;
        m_Value = value;
        m_InTangent = inTangent;
        m_OutTangent = outTangent;
    }

    public float time
    {
        readonly get => m_Time;
        set => m_Time = value;
    }

    public float value
    {
        readonly get => m_Value;
        set => m_Value = value;
    }

    public float inTangent
    {
        readonly get => m_InTangent;
        set => m_InTangent = value;
    }

    public float outTangent
    {
        readonly get => m_OutTangent;
        set => m_OutTangent = value;
    }

    /// <summary>
    /// Compares floats exactly, without tolerance: 0.1f + 0.2f need not match 0.3f, two infinite
    /// slopes of the same sign are equal, and a key holding NaN is unequal even to itself through
    /// this overload.
    /// </summary>
    public readonly bool Equals(Keyframe other) =>
        m_Time == other.m_Time && m_Value == other.m_Value && m_InTangent == other.m_InTangent && m_OutTangent == other.m_OutTangent;

    public override readonly bool Equals(object? obj) => obj is Keyframe k && Equals(k);

    public override readonly int GetHashCode() => HashCode.Combine(m_Time, m_Value, m_InTangent, m_OutTangent);

    public override readonly string ToString() => FormattableString.Invariant($"({m_Time}, {m_Value}, in {m_InTangent}, out {m_OutTangent})");
}
