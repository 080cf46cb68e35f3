/*
 * Polls the rotation controller once per frame and reduces its X and Y angles to one shared flag.
 */
using Engine;
using Fennick.Configs.DataTypes.Events;
using Fennick.Player;
using BoolEvent = SOEvents.BoolEvent;

namespace Fennick.Tutorial;

/// <summary>Tells whether the camera's view angles lie inside the target limits, bounds included; writes only on a change.</summary>
public class TutorialWithinRotationLimits : SceneComponent
{
    [SerializeField] private BoolEvent? m_IsWithinLimits;
    [SerializeField] private RotationLimitsEvent? m_TargetLimits;
    [SerializeField] private RotationController? m_Rotation;

    protected override void Awake()
    {
        // A controller assigned in the editor wins; the lookup on the same object is only a
        // fallback.
        if (m_Rotation == null)
            m_Rotation = GetComponent<RotationController>();
    }

    protected override void Update()
    {
        // While no limits are set, the flag keeps its last value instead of turning false.
        if (m_IsWithinLimits == null || m_Rotation == null || m_TargetLimits?.value is not { } limits)
            return;
        var angles = m_Rotation.angles;
        // With limits of -5 to 5, an angle of 5 is inside and 5.1 outside; nothing wraps, so
        // angles and limits must use the same range.
        bool within = angles.X >= limits.m_Min.X && angles.X <= limits.m_Max.X
            && angles.Y >= limits.m_Min.Y && angles.Y <= limits.m_Max.Y;
        if (within != m_IsWithinLimits.value)
            m_IsWithinLimits.value = within;
    }
}
