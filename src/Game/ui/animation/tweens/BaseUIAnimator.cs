using Engine;
using GameEvent = Fennick.Configs.DataTypes.Events.GameEvent;

namespace Fennick.UI.Elements;

/// <summary>
/// The timing of every tween: a linear progress from 0 to 1 (forwards) or 1 to 0 (backwards) over the configured
/// duration in scaled time, eased by the configured curve. A progress outside 0..1 means no run is active.
/// Concrete animators only say how the eased value moves their element and what its resting state is.
/// </summary>
public abstract class BaseUIAnimator<T> : SceneComponent where T : UIAnimationBaseData
{
    [SerializeField] protected T m_AnimationData;
    [SerializeField] protected bool m_CustomInitialization;
    [SerializeField] protected bool m_RegisterInAwake;

    protected float m_Backwards;
    protected float m_Progress = 2f;
    protected float m_EvaluatedProgress = 2f;
    protected bool m_Initialized;
    protected bool m_Registered;

    private Action? m_ForwardsStart;
    private Action? m_BackwardsStart;
    private GameEvent.ValueChangedDelegate? m_ForwardsStartConfig;
    private GameEvent.ValueChangedDelegate? m_BackwardsStartConfig;

    public float progress => m_Progress;

    public float evaluatedProgress => m_EvaluatedProgress;

    public bool isInitialized => m_Initialized;

    protected override void Awake()
    {
        if (m_RegisterInAwake)
            Register();
    }

    protected override void OnEnable()
    {
        if (m_AnimationData.m_StartOnEnable)
        {
            if (!m_Initialized && !m_CustomInitialization)
                Initialize();
            ResetToTarget();
            ForwardsAnimationStart();
        }
        if (!m_RegisterInAwake)
            Register();
    }

    protected override void Start()
    {
        if (!m_Initialized && !m_CustomInitialization)
            Initialize();
        // A run started when enabled shows the resting state just before its first step.
        if (m_Progress >= 0f && m_Progress < 1f)
            ResetToTarget();
    }

    protected sealed override void OnDisable()
    {
        if (!m_RegisterInAwake)
            Unregister();
    }

    protected sealed override void OnDestroy()
    {
        if (m_RegisterInAwake)
            Unregister();
    }

    public virtual void Register()
    {
        if (m_Registered)
            return;
        m_Registered = true;
        var data = m_AnimationData;
        data.m_BackwardsTrigger?.RegisterListener(backwardsStartConfig);
        data.m_ForwardsTrigger?.RegisterListener(forwardsStartConfig);
        data.m_BackwardsTriggerSO?.Register(backwardsStart);
        data.m_ForwardsTriggerSO?.Register(forwardsStart);
    }

    public virtual void Unregister()
    {
        m_Registered = false;
        var data = m_AnimationData;
        data.m_BackwardsTrigger?.UnregisterListener(backwardsStartConfig);
        data.m_ForwardsTrigger?.UnregisterListener(forwardsStartConfig);
        data.m_BackwardsTriggerSO?.Unregister(backwardsStart);
        data.m_ForwardsTriggerSO?.Unregister(forwardsStart);
    }

    public virtual void Stop()
    {
        ResetToTarget();
        m_Progress = 2f;
    }

    /// <summary>Puts the element into its resting state: the state at the curve's value for progress 0.</summary>
    public virtual void ResetToTarget()
    {
    }

    public virtual void Initialize()
    {
        if (m_AnimationData.m_StartsFinishedBackwards && sceneObject.activeInHierarchy)
            ResetToTarget();
        m_Initialized = true;
    }

    public virtual void BackwardsAnimationStart()
    {
        m_Backwards = -1f;
        m_Progress = 1f;
        if (m_Initialized)
            UpdateAnimation();
    }

    public virtual void ForwardsAnimationStart()
    {
        m_Backwards = 1f;
        m_Progress = 0f;
        if (m_Initialized)
            UpdateAnimation();
    }

    /// <summary>Evaluates the curve without clamping the progress; concrete animators call this first.</summary>
    public virtual void UpdateAnimation() => m_EvaluatedProgress = Evaluate(m_Progress);

    protected override void Update()
    {
        // A progress of exactly 1 still takes a step, so a run always reports its end.
        if (m_Progress > 1f || m_Progress < 0f)
            return;
        UpdateProgress();
        UpdateAnimation();
        CheckFinishedHandling();
    }

    public virtual void CheckFinishedHandling()
    {
        if (m_Progress > 1f)
        {
            RaiseForwardsFinished(m_AnimationData);
        }
        else if (m_Progress < 0f)
        {
            RaiseBackwardsFinished(m_AnimationData);
            ResetToTarget();
        }
    }

    public virtual void UpdateProgress() => Advance(m_AnimationData.m_Duration);

    /// <summary>
    /// One step of scaled time over the duration. A zero-length tween on a paused frame (0 ÷ 0), or one never started
    /// (infinity × 0), would make the progress not a number and freeze the tween for good: such a step is skipped.
    /// </summary>
    protected void Advance(float duration)
    {
        var step = Time.deltaTime / duration * m_Backwards;
        if (!float.IsNaN(step))
            m_Progress += step;
    }

    /// <summary>Jumps to the end of the current direction, applies it and reports it.</summary>
    public void ForceFinish()
    {
        m_Progress = 2f * m_Backwards;
        UpdateAnimation();
        CheckFinishedHandling();
    }

    /// <summary>The curve's value at a progress; the active description's curve for the switchable tweens.</summary>
    protected virtual float Evaluate(float progress) => m_AnimationData.m_Curve.m_Value.Evaluate(progress);

    protected static void RaiseForwardsFinished(UIAnimationBaseData data)
    {
        data.m_ForwardsFinished?.Raise();
        data.m_ForwardsFinishedSO?.Raise();
    }

    protected static void RaiseBackwardsFinished(UIAnimationBaseData data)
    {
        data.m_BackwardsFinished?.Raise();
        data.m_BackwardsFinishedSO?.Raise();
    }

    private Action forwardsStart => m_ForwardsStart ??= ForwardsAnimationStart;
    private Action backwardsStart => m_BackwardsStart ??= BackwardsAnimationStart;
    private GameEvent.ValueChangedDelegate forwardsStartConfig => m_ForwardsStartConfig ??= ForwardsAnimationStart;
    private GameEvent.ValueChangedDelegate backwardsStartConfig => m_BackwardsStartConfig ??= BackwardsAnimationStart;
}
