/*
 * Interpolates the world position between a target and the initial position, both computed in
 * Initialize. The first enable only registers triggers; Start then initialises through the base
 * and, for a start-on-enable run, calls OnEnable again, while later enables go straight to the
 * base.
 */
using System.Numerics;
using Engine;
using Engine.UI;

namespace Fennick.UI.Elements;

/// <summary>Flies an element in from just outside the screen (resting) to where it was when initialised.</summary>
public class PositionAnimator : BaseUIAnimator<PositionAnimationData>
{
    [SerializeField] protected RectTransform m_RectTransform;

    protected Transform? m_CanvasTransform;
    protected Vector3 m_InitialPosition;
    protected Vector3 m_TargetPosition;
    protected bool m_StartOccured;

    public override void Initialize()
    {
        m_InitialPosition = m_RectTransform.position;
        m_TargetPosition = PositionAnimatorUtils.CalculateTargetPosition(m_AnimationData, m_InitialPosition, m_RectTransform);
        base.Initialize();
    }

    public override void UpdateAnimation()
    {
        base.UpdateAnimation();
        // An eased value of 0 gives the target and 1 the initial position; it is not clamped, so
        // 1.1 overshoots by a tenth of the path.
        m_RectTransform.position = m_TargetPosition + (m_InitialPosition - m_TargetPosition) * m_EvaluatedProgress;
    }

    public override void ResetToTarget()
    {
        m_RectTransform.position = m_TargetPosition;
        m_CanvasTransform ??= GetComponentInParent<CanvasScaler>()?.transform;
        if (m_CanvasTransform == null)
            return;
        var scale = m_CanvasTransform.localScale;
        var anchored = m_RectTransform.anchoredPosition;
        m_RectTransform.anchoredPosition = new Vector2(anchored.X * scale.X, anchored.Y * scale.Y);
    }

    public override void ForwardsAnimationStart()
    {
        // A zero initial position counts as not yet measured, so the element is not sent to an
        // uncomputed target.
        if (m_InitialPosition != Vector3.Zero && sceneObject.activeInHierarchy)
            ResetToTarget();
        base.ForwardsAnimationStart();
    }

    protected override void OnEnable()
    {
        // A start-on-enable run waits for the first frame, after layout has placed the element.
        if (!m_StartOccured)
        {
            // Register ignores a repeat call, so the later base.OnEnable does not subscribe twice.
            if (!m_RegisterInAwake)
                Register();
            return;
        }
        base.OnEnable();
    }

    protected override void Start()
    {
        base.Start();
        // Must be set before OnEnable is called, which would otherwise return early again.
        m_StartOccured = true;
        if (m_AnimationData.m_StartOnEnable)
            OnEnable();
    }
}
