/*
 * Defines the alpha, scale, position and rotation tween descriptions over one shared base of
 * triggers, curve and duration. Alpha and scale add no fields and serve as distinct type arguments
 * for the switchable assets, while position and rotation add options of their own.
 */
using System.Numerics;
using Engine;

namespace Fennick.UI.Elements;

public class AlphaAnimationData : UIAnimationBaseData
{
}

public class ScaleAnimationData : UIAnimationBaseData
{
}

public class PositionAnimationData : UIAnimationBaseData
{
    [SerializeField] public bool m_UseCustomDirection;

    /// <summary>Degrees clockwise from straight up.</summary>
    [SerializeField] public int m_CustomDirectionOut;
}

public class RotationAnimationData : UIAnimationBaseData
{
    [SerializeField] public bool m_Loop;
    [SerializeField] public bool m_CounterClockwise;
    [SerializeField] public bool m_UseCustomInitialRotation;
    [SerializeField] public Vector3 m_InitialRotation;
    [SerializeField] public bool m_UseCustomFinalRotation;
    [SerializeField] public Vector3 m_FinalRotation;
}
