/*
 * Binds the switchable base to four tween kinds, each copying its own stored targets into shared
 * channels. The base calls WriteTargets before it publishes the description and the direction, so
 * the channels already hold this asset's targets when the tween starts. An unassigned channel is
 * skipped.
 */
using System.Numerics;
using Engine;
using SOEvents;

namespace Fennick.UI.Elements;

public class SwitchableAlphaAnimationData : SwitchableUIAnimationBaseData<AlphaAnimationData>
{
    [SerializeField] public FloatEvent m_ActiveTargetAlpha;
    [SerializeField] public float m_TargetAlpha;

    protected override void WriteTargets()
    {
        if (m_ActiveTargetAlpha != null)
            m_ActiveTargetAlpha.value = m_TargetAlpha;
    }
}

public class SwitchablePositionAnimationData : SwitchableUIAnimationBaseData<PositionAnimationData>
{
    [SerializeField] public Vector3Event m_ActiveTargetPosition;
    [SerializeField] public Vector3 m_TargetPosition;

    protected override void WriteTargets()
    {
        if (m_ActiveTargetPosition != null)
            m_ActiveTargetPosition.value = m_TargetPosition;
    }
}

public class SwitchableRotationAnimationData : SwitchableUIAnimationBaseData<RotationAnimationData>
{
    [SerializeField] public Vector3Event m_ActiveInitialRotation;
    [SerializeField] public Vector3Event m_ActiveTargetRotation;
    [SerializeField] public BoolEvent m_ActiveLoop;
    /// <summary>
    /// These end points are separate from the custom rotations in RotationAnimationData; nothing
    /// here copies one to the other.
    /// </summary>
    [SerializeField] public Vector3 m_InitialRotation;
    [SerializeField] public Vector3 m_FinalRotation;

    protected override void WriteTargets() => SetTargets();

    /// <summary>
    /// Being public, this can refresh the rotation channels without making the description active
    /// or setting a direction.
    /// </summary>
    public void SetTargets()
    {
        if (m_ActiveInitialRotation != null)
            m_ActiveInitialRotation.value = m_InitialRotation;
        if (m_ActiveTargetRotation != null)
            m_ActiveTargetRotation.value = m_FinalRotation;
        // The loop flag is read from the description rather than stored here, so both the channel
        // and the description must be present.
        if (m_ActiveLoop != null && m_AnimationData != null)
            m_ActiveLoop.value = m_AnimationData.m_Loop;
    }
}

public class SwitchableScaleAnimationData : SwitchableUIAnimationBaseData<ScaleAnimationData>
{
    [SerializeField] public Vector3Event m_ActiveTargetScale;
    [SerializeField] public Vector3 m_TargetScale;

    protected override void WriteTargets()
    {
        if (m_ActiveTargetScale != null)
            m_ActiveTargetScale.value = m_TargetScale;
    }
}
