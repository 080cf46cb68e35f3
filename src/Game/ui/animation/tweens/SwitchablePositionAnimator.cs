/*
 * Moves a RectTransform between its initial position and the target held in m_ActiveTargetPositon.
 * PerformIntialization computes a target for each description and IsActiveSet publishes the first
 * one. AnimationStart may capture a new initial position for the run, and the base enable step is
 * held back until Start has run.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using SOEvents;

namespace Fennick.UI.Elements;

public class SwitchablePositionAnimator : BaseSwitchableUIAnimator<PositionAnimationData, SwitchablePositionAnimationData>
{
    [SerializeField] protected RectTransform m_RectTransform;
    [SerializeField] protected Vector3Event m_ActiveTargetPositon;

    protected Vector3 m_InitialPosition;
    protected Vector3 m_InitialPositionSave;
    protected bool m_StartOccured;

    public override void PerformIntialization(int animCount)
    {
        m_InitialPosition = m_InitialPositionSave = m_RectTransform.position;
        foreach (var data in m_AnimationDatas)
            data.m_TargetPosition = PositionAnimatorUtils.CalculateTargetPosition(data.m_AnimationData, m_InitialPosition, m_RectTransform);
    }

    public override void IsActiveSet()
    {
        base.IsActiveSet();
        m_ActiveTargetPositon.value = m_AnimationDatas[0].m_TargetPosition;
    }

    public override void UpdateAnimation()
    {
        base.UpdateAnimation();
        var target = m_ActiveTargetPositon.value;
        // Eased progress 1 gives the initial position and 0 the target: with initial 100, target
        // 300 and eased 0.25 the result is 300 + (100 - 300) * 0.25 = 250.
        m_RectTransform.position = target + (m_InitialPosition - target) * m_EvaluatedProgress;
    }

    public override void ResetToTarget() => m_RectTransform.position = m_ActiveTargetPositon.value;

    public override void AnimationStart()
    {
        var active = (PositionAnimationData)activeData;
        if (active.m_SetInitialOnAnimationStart)
        {
            // Captured before the target is computed, since the calculation takes it as input;
            // m_InitialPositionSave keeps the earlier value for SetInitialBack.
            m_InitialPosition = m_RectTransform.position;
            m_ActiveTargetPositon.value = PositionAnimatorUtils.CalculateTargetPosition(active, m_InitialPosition, m_RectTransform);
        }
        base.AnimationStart();
    }

    /// <summary>Returns to the position captured when the tween was initialised.</summary>
    public void SetInitialBack() => m_InitialPosition = m_InitialPositionSave;

    protected override void OnEnable()
    {
        IsActiveSet();
        // A start-on-enable run waits for the first frame, after layout has placed the element.
        if (!m_StartOccured)
        {
            if (!m_RegisterInAwake)
                Register();
            return;
        }
        base.OnEnable();
    }

    protected override void Start()
    {
        base.Start();
        // Set before the OnEnable call below, which would otherwise take its early return again
        // and not reach base.OnEnable.
        m_StartOccured = true;
        if (activeData.m_StartOnEnable)
            OnEnable();
    }
}
