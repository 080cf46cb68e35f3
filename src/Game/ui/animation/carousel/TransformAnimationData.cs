/*
 * Holds three parallel arrays indexed by ring object: the slot poses taken at construction, and
 * the start and target poses of the current turn. RecalculateStart and RecalculateTarget fill the
 * last two from the first, and Update writes a blend of them to the transforms. The subclasses
 * supply only how a value is read, written and blended.
 */
using System.Numerics;
using Engine;
using RingMath = Fennick.Utils.Math;

namespace Fennick.Animation;

/// <summary>
/// Snapshots one transform value of every ring object as the slot poses, and moves each object from the pose of one
/// slot to the pose of the next.
/// </summary>
public abstract class TransformAnimationData<ValueType>
{
    public ValueType[] m_Original;
    public ValueType[] m_Start;
    public ValueType[] m_Target;

    protected TransformAnimationData(Transform[] transforms)
    {
        m_Original = new ValueType[transforms.Length];
        m_Start = new ValueType[transforms.Length];
        m_Target = new ValueType[transforms.Length];
        // Runs the subclass's override before the subclass's constructor body, so an override must
        // not depend on anything set there.
        for (int i = 0; i < transforms.Length; i++)
            m_Original[i] = GetValueFromTransform(transforms[i]);
    }

    public abstract ValueType GetValueFromTransform(Transform transform);

    public abstract void SetValueOfTransform(Transform transform, ValueType value);

    public abstract ValueType GetCalculatedProgress(int index, float progress);

    public void RecalculateStart(int cycle) => Recalculate(m_Start, cycle);

    public void RecalculateTarget(int cycle) => Recalculate(m_Target, cycle);

    /// <summary>
    /// The transforms must come in the order used at construction and be no more numerous, since j
    /// indexes the stored arrays as well.
    /// </summary>
    public void Update(Transform[] transforms, float progress)
    {
        for (int j = 0; j < transforms.Length; j++)
            SetValueOfTransform(transforms[j], GetCalculatedProgress(j, progress));
    }

    private void Recalculate(ValueType[] into, int cycle)
    {
        // Object j takes the pose of slot cycle + j, wrapped: with 4 objects and cycle 3, object 2
        // gets slot 1. m_Original is only read, so any cycle can be computed without the previous
        // one.
        for (int j = 0; j < into.Length; j++)
            into[j] = m_Original[RingMath.Wrap(cycle + j, m_Original.Length)];
    }
}

public sealed class PositionAnimationData : TransformAnimationData<Vector3>
{
    public PositionAnimationData(Transform[] transforms) : base(transforms)
    {
    }

    public override Vector3 GetValueFromTransform(Transform transform) => transform.position;

    public override void SetValueOfTransform(Transform transform, Vector3 value) => transform.position = value;

    /// <summary>
    /// Progress is not limited here, so a curve that overshoots carries the object past its target:
    /// from 10 to 20 at 1.1 gives 21.
    /// </summary>
    public override Vector3 GetCalculatedProgress(int index, float progress) => m_Start[index] + (m_Target[index] - m_Start[index]) * progress;
}

public sealed class ScaleAnimationData : TransformAnimationData<Vector3>
{
    public ScaleAnimationData(Transform[] transforms) : base(transforms)
    {
    }

    public override Vector3 GetValueFromTransform(Transform transform) => transform.localScale;

    public override void SetValueOfTransform(Transform transform, Vector3 value) => transform.localScale = value;

    public override Vector3 GetCalculatedProgress(int index, float progress) => m_Start[index] + (m_Target[index] - m_Start[index]) * progress;
}

public sealed class RotationAnimationData : TransformAnimationData<Quaternion>
{
    public RotationAnimationData(Transform[] transforms) : base(transforms)
    {
    }

    public override Quaternion GetValueFromTransform(Transform transform) => transform.rotation;

    public override void SetValueOfTransform(Transform transform, Quaternion value) => transform.rotation = value;

    /// <summary>
    /// Unlike position and scale, the blend is limited to 0..1, so a curve that overshoots does not
    /// turn the object past its target.
    /// </summary>
    public override Quaternion GetCalculatedProgress(int index, float progress) =>
        Quaternion.Slerp(m_Start[index], m_Target[index], System.Math.Clamp(progress, 0f, 1f));
}
