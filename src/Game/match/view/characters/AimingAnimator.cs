using System.Numerics;
using Engine;
using Fennick.Player;

namespace Fennick;

/// <summary>
/// Blends a character's yaw and its vertical aim towards the server's latest values; enabled only while a blend runs.
/// </summary>
public class AimingAnimator : SceneComponent
{
    public float m_HorizontalSpeed = 15f;
    public float m_VerticalSpeed = 15f;

    private Quaternion m_StartHorizontal = Quaternion.Identity;
    private Quaternion m_FinishHorizontal = Quaternion.Identity;
    private float m_HorizontalTime = 2f;
    private bool m_NewHorizontal;
    private CharacterAnimator? m_Animator;
    private float m_StartVertical;
    private float m_FinishVertical;
    private float m_VerticalTime = 2f;
    private bool m_NewVertical;

    public void SetHorizontal(Quaternion start, Quaternion finish)
    {
        m_StartHorizontal = start;
        m_FinishHorizontal = finish;
        m_HorizontalTime = 0f;
        m_NewHorizontal = true;
        enabled = true;
    }

    /// <summary>
    /// <paramref name="verticalRot"/> is a pitch in degrees, within -90..90 or as an angle in 0..360 where values above
    /// 90 stand for negative pitches; the target is that pitch mapped from -90..90 to 0..1.
    /// </summary>
    public void SetVertical(CharacterAnimator animator, float verticalRot)
    {
        m_Animator = animator;
        m_StartVertical = animator.GetCurrentVertical();
        m_VerticalTime = 0f;
        m_NewVertical = true;
        m_FinishVertical = VerticalTarget(verticalRot);
        enabled = true;
    }

    public static float VerticalTarget(float verticalRot) => ((verticalRot <= 90f ? verticalRot : verticalRot - 360f) + 90f) / 180f;

    internal float finishVertical => m_FinishVertical;

    protected override void Update()
    {
        if (m_NewHorizontal)
        {
            var blended = Quaternion.Normalize(Quaternion.Lerp(m_StartHorizontal, m_FinishHorizontal, Math.Clamp(m_HorizontalTime, 0f, 1f)));
            float yaw = EngineMath.QuaternionToEuler(blended).Y;
            transform.rotation = EngineMath.EulerToQuaternion(new Vector3(0f, yaw, 0f));
        }
        if (m_NewVertical && m_Animator != null)
            m_Animator.SetAimingVertical(float.Lerp(m_StartVertical, m_FinishVertical, Math.Clamp(m_VerticalTime, 0f, 1f)));

        if (m_VerticalTime > 1f && m_HorizontalTime > 1f)
        {
            m_NewHorizontal = false;
            m_NewVertical = false;
            enabled = false;
            return;
        }
        if (m_HorizontalTime <= 1f)
            m_HorizontalTime += Time.deltaTime * m_HorizontalSpeed;
        if (m_VerticalTime <= 1f)
            m_VerticalTime += Time.deltaTime * m_VerticalSpeed;
    }
}
