using Engine;
using SOEvents;

namespace Fennick.UI.Elements;

/// <summary>
/// A tween with several alternative descriptions of which one is active: the description assets set the active one
/// and the direction through channels when their own triggers fire, and the direction's raise starts the run.
/// Curve, duration, finished channels and start flags come from the active description.
/// </summary>
public abstract class BaseSwitchableUIAnimator<T1, T2> : BaseUIAnimator<T1>
    where T1 : UIAnimationBaseData
    where T2 : SwitchableUIAnimationBaseData<T1>
{
    [SerializeField] protected UIAnimationEvent m_ActiveAnimationData;
    [SerializeField] protected BoolEvent m_AnimationDirection;
    [SerializeField] protected T2[] m_AnimationDatas;

    private Action? m_AnimationStart;

    protected UIAnimationBaseData activeData => m_ActiveAnimationData.value!;

    protected override void OnEnable()
    {
        if (!m_RegisterInAwake)
            Register();
        IsActiveSet();
        if (!m_Initialized)
            Initialize();
        if (activeData.m_StartOnEnable)
            ForwardsAnimationStart();
    }

    public override void Register()
    {
        if (m_Registered)
            return;
        m_Registered = true;
        foreach (var data in m_AnimationDatas)
            data.Register();
        m_AnimationDirection?.Register(animationStart);
    }

    public override void Unregister()
    {
        m_Registered = false;
        foreach (var data in m_AnimationDatas)
            data.Unregister();
        m_AnimationDirection?.Unregister(animationStart);
        m_ActiveAnimationData.value = null;
    }

    public override void Initialize()
    {
        PerformIntialization(m_AnimationDatas.Length);
        IsActiveSet();
        if (activeData.m_StartsFinishedBackwards)
            ResetToTarget();
        m_Initialized = true;
    }

    public override void UpdateProgress() => Advance(activeData.m_Duration);

    public override void UpdateAnimation() => m_EvaluatedProgress = Evaluate(m_Progress);

    public override void CheckFinishedHandling()
    {
        if (m_Progress > 1f)
            RaiseForwardsFinished(activeData);
        else if (m_Progress < 0f)
            RaiseBackwardsFinished(activeData);
    }

    protected override float Evaluate(float progress) => activeData.m_Curve.m_Value.Evaluate(progress);

    /// <summary>Computes per-description targets; nothing in this class.</summary>
    public virtual void PerformIntialization(int animCount)
    {
    }

    public virtual void AnimationStart()
    {
        if (m_AnimationDirection.value)
            ForwardsAnimationStart();
        else
            BackwardsAnimationStart();
    }

    /// <summary>Makes sure a description is active: the first one when the channel holds none.</summary>
    public virtual void IsActiveSet()
    {
        if (m_ActiveAnimationData.value == null)
            m_ActiveAnimationData.value = m_AnimationDatas[0].m_AnimationData;
    }

    private Action animationStart => m_AnimationStart ??= AnimationStart;
}
