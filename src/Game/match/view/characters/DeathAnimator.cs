/*
 * Turns this transform from its rotation at death to a tipped one, in unscaled time. Play records
 * both rotations, resets the progress and invokes the start and arms-hiding responses; Update then
 * advances the blend until the progress passes 1 and invokes the end response if the match is
 * still running. A respawn cuts the blend short and invokes the response that shows the arms.
 */
using System.Numerics;
using Engine;
using Fennick.Configs;
using Fennick.Configs.DataTypes.Events;

namespace Fennick;

/// <summary>The player's own first-person view tipping over on death, stopped by the next respawn.</summary>
public class DeathAnimator : SceneComponent
{
    public float m_TargetAngle = -90f;
    public float m_Duration = 1f;
    public SOEvents.BoolEvent m_MatchInProgress;
    public AnimationCurve m_AnimationSpeedCurve = new(new Keyframe(0f, 0f), new Keyframe(1f, 1f));
    public ResponseList m_AnimationStartEvent = new();
    public ResponseList m_AnimationEndEvent = new();
    public ResponseList m_DisableArmsVisibility = new();
    public ResponseList m_EnableArmsVisibility = new();
    public SpawnEvent m_RespawnEvent;

    private float m_DurationMultiplier = 1f;
    /// <summary>
    /// Above 1 means idle, so starting at 2 keeps Update from turning the view before the first
    /// Play.
    /// </summary>
    private float m_Progress = 2f;
    private Quaternion m_Start = Quaternion.Identity;
    private Quaternion m_End = Quaternion.Identity;

    internal float progress => m_Progress;

    private bool matchInProgress => m_MatchInProgress != null && m_MatchInProgress.value;

    protected override void Start()
    {
        m_RespawnEvent?.RegisterListener(EnableHandVisibility);
        // A duration of 2 gives 0.5 per second; zero or less gives infinity, which ends the blend
        // on the first frame with a positive time step.
        m_DurationMultiplier = m_Duration > 0f ? 1f / m_Duration : float.PositiveInfinity;
    }

    protected override void OnDestroy() => m_RespawnEvent?.UnregisterListener(EnableHandVisibility);

    public void Play()
    {
        if (!matchInProgress)
            return;
        m_Progress = 0f;
        m_Start = transform.rotation;
        var euler = EngineMath.QuaternionToEuler(m_Start);
        // Only the x angle goes to the target; y and z stay as they were at death.
        m_End = EngineMath.EulerToQuaternion(new Vector3(m_TargetAngle, euler.Y, euler.Z));
        m_AnimationStartEvent?.Invoke();
        m_DisableArmsVisibility?.Invoke();
    }

    protected override void Update()
    {
        if (m_Progress > 1f)
            return;
        m_Progress += Engine.Time.unscaledDeltaTime * m_DurationMultiplier;
        float blend = m_AnimationSpeedCurve != null ? m_AnimationSpeedCurve.Evaluate(m_Progress) : m_Progress;
        transform.rotation = Quaternion.Normalize(Quaternion.Lerp(m_Start, m_End, blend));
        if (m_Progress > 1f && matchInProgress)
            m_AnimationEndEvent?.Invoke();
    }

    private void EnableHandVisibility(Spawn spawn)
    {
        // Being past 1, this makes Update return before it reaches the end response; the rotation
        // stays where the blend left it.
        m_Progress = 2f;
        m_EnableArmsVisibility?.Invoke();
    }
}
