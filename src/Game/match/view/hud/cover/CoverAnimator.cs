/*
 * Interpolates the camera's local rotation and its height over a fixed time. OnRotationChanged and
 * RecalculateCover keep two poses, original for aiming and target for cover. Hide picks which is
 * start and which is end, announces the move and switches input off; Update then advances OnUpdate
 * each frame until progress reaches 1, which switches input on again. InstantCover writes the
 * target pose directly, so it needs a pose computed before.
 */
using System.Numerics;
using Engine;
using Fennick.Configs;
using Fennick.Configs.DataTypes.Events;
using BoolEvent = SOEvents.BoolEvent;
using SOEvent = SOEvents.SOEvent;

namespace Fennick.UI.PlayerControl;

/// <summary>
/// Turns and lowers the first-person camera between the aiming pose and the cover pose of the current spawn's
/// posture. Swipe input is off while a move runs; leaving cover returns to the aim held when ducking.
/// </summary>
public class CoverAnimator : SceneComponent
{
    [Serializable]
    public class BoolResponse : ResponseList<bool> { }

    [SerializeField] private BoolResponse m_AnimationRunning = new();
    [SerializeField] private float m_Duration = 0.3f;
    [SerializeField] private Configs.DataTypes.Events.Vector3Event m_OriginalRotationEvent;
    [SerializeField] private SpawnEvent m_SpawnEvent;
    [SerializeField] private BoolEvent m_InputEnabled;
    [SerializeField] private SOEvent m_CoverInTriggered;
    [SerializeField] private SOEvent m_CoverOutTriggered;
    [SerializeField] private Vector3 m_RotationOffset;

    private Camera? m_Camera;
    private float m_Progress;
    private bool m_Running;
    private float m_DurationMultiplier;
    private Quaternion m_RotLerpStart = Quaternion.Identity;
    private Quaternion m_RotLerpEnd = Quaternion.Identity;
    private float m_PosLerpStart;
    private float m_PosLerpEnd;
    private Quaternion m_OriginalRotation = Quaternion.Identity;
    private Quaternion m_TargetRotation = Quaternion.Identity;
    private float m_OriginalHeight;
    private float m_TargetHeight;
    private Vector3 m_LastRotationReceived;
    private Configs.DataTypes.Events.Vector3Event.ValueChangedDelegate? m_OnRotation;

    public float progress => m_Progress;

    internal Camera? coverCamera => m_Camera;

    public bool running => m_Running;

    internal Quaternion originalRotation => m_OriginalRotation;

    internal Quaternion targetRotation => m_TargetRotation;

    protected override void Awake()
    {
        if (m_OriginalRotationEvent == null)
            return;
        m_OnRotation = OnRotationChanged;
        m_OriginalRotationEvent.RegisterListener(m_OnRotation);
        // Applies the value already in the event, so both rotations are set before the first
        // change.
        OnRotationChanged(m_OriginalRotationEvent.value);
    }

    protected override void Start()
    {
        m_Camera = GetComponent<Camera>();
        // Progress per second: 0.3 s gives about 3.33, so a frame of 0.03 s adds 0.1. A duration
        // of zero gives infinity, which ends the move in its first update.
        m_DurationMultiplier = m_Duration > 0f ? 1f / m_Duration : float.PositiveInfinity;
    }

    protected override void OnDestroy()
    {
        if (m_OnRotation != null)
            m_OriginalRotationEvent?.UnregisterListener(m_OnRotation);
    }

    public void OnRotationChanged() => OnRotationChanged(m_OriginalRotationEvent != null ? m_OriginalRotationEvent.value : default);

    public void OnRotationChanged(Vector3 rotation)
    {
        m_LastRotationReceived = rotation;
        m_TargetRotation = EngineMath.EulerToQuaternion(rotation - m_RotationOffset);
        m_OriginalRotation = EngineMath.EulerToQuaternion(rotation);
    }

    /// <summary>The cover pose of the spawn's posture; without a spawn or posture the heights stay where the camera is.</summary>
    public void RecalculateCover(Spawn? spawn)
    {
        if (spawn?.m_Posture is not { } posture)
        {
            // Equal heights make the height interpolation stand still; the target rotation keeps
            // its last value.
            m_OriginalHeight = m_TargetHeight = transform.position.Y;
            return;
        }
        m_TargetRotation = EngineMath.EulerToQuaternion(m_LastRotationReceived - posture.m_CoverRotationOffset);
        float y = spawn.m_Position.Y;
        m_OriginalHeight = y + posture.m_CameraOffset.Y;
        // Only the eye offset is scaled, not the spawn's height: a spawn at 2, offset 1.6 and
        // multiplier 0.5 give 3.6 for aiming and 2.8 for cover.
        m_TargetHeight = y + posture.m_CameraOffset.Y * posture.m_CoverHeightMultiplier;
    }

    public void Hide(bool hide)
    {
        // Zero means Start has not set the rate yet, so a Hide that comes earlier computes it
        // here.
        if (m_DurationMultiplier == 0f)
            m_DurationMultiplier = m_Duration > 0f ? 1f / m_Duration : float.PositiveInfinity;
        m_AnimationRunning?.Invoke(true);
        if (m_InputEnabled != null)
            m_InputEnabled.value = false;
        m_Running = true;
        m_Progress = 0f;
        RecalculateCover(m_SpawnEvent != null ? m_SpawnEvent.value : null);
        if (hide)
        {
            // The actual camera rotation is saved as the aim to return to, in place of the one
            // from the last rotation event; a rotation event before leaving would replace it
            // again.
            m_RotLerpStart = m_OriginalRotation = transform.localRotation;
            m_RotLerpEnd = m_TargetRotation;
            m_PosLerpStart = m_OriginalHeight;
            m_PosLerpEnd = m_TargetHeight;
            m_CoverInTriggered?.Raise();
        }
        else
        {
            m_RotLerpStart = m_TargetRotation;
            m_RotLerpEnd = m_OriginalRotation;
            m_PosLerpStart = m_TargetHeight;
            m_PosLerpEnd = m_OriginalHeight;
            m_CoverOutTriggered?.Raise();
        }
        // Puts the camera at the start pose at once; with an infinite rate, infinity times 0 is
        // NaN, which OnUpdate takes as finished.
        OnUpdate(0f);
    }

    public void OnUpdate(float delta)
    {
        m_Progress += m_DurationMultiplier * delta;
        if (m_Progress >= 1f || float.IsNaN(m_Progress))
        {
            // Held at exactly 1, so an overshoot or NaN lands on the end pose.
            m_Progress = 1f;
            m_Running = false;
            m_AnimationRunning?.Invoke(false);
            if (m_InputEnabled != null)
                m_InputEnabled.value = true;
        }
        var t = transform;
        // normalised linear interpolation, the shorter way round
        t.localRotation = Quaternion.Lerp(m_RotLerpStart, m_RotLerpEnd, m_Progress);
        var position = t.position;
        // At progress 0.5 a move from 3.6 to 2.8 stands at 3.2; X and Z are kept from the current
        // position.
        position.Y = m_PosLerpStart + (m_PosLerpEnd - m_PosLerpStart) * m_Progress;
        t.position = position;
    }

    /// <summary>Without events: the cover pose at once.</summary>
    public void InstantCover()
    {
        var t = transform;
        t.localRotation = m_TargetRotation;
        var position = t.position;
        position.Y = m_TargetHeight;
        t.position = position;
    }

    protected override void Update()
    {
        if (m_Running)
            OnUpdate(Engine.Time.deltaTime);
    }
}
