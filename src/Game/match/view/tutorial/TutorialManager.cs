/*
 * Works as a loop through the current-step channel. SetIndex writes a step into it, and the
 * callback OnStepChange moves the change and interrupt subscriptions to that step, restarts its
 * timer and applies its values. Update, a change request or an interrupt then leads to SwitchStep,
 * which picks the next index and calls SetIndex again. Awake has to register the callback before
 * the first SetIndex, and m_Running guards the switching paths when there are no valid steps.
 */
using Engine;
using Fennick.Configs;
using Fennick.Configs.Containers;
using SOEvents;

namespace Fennick.Tutorial;

/// <summary>
/// Runs the tutorial's steps: each step, once current, sets its values on shared channels and moves on through its
/// change channel (not before its delay has run), by itself after its delay when it has no change channel, or through
/// its interrupt channel at any time.
/// </summary>
public class TutorialManager : SceneComponent
{
    [SerializeField] private TutorialStepContainer? m_Steps;
    [SerializeField] private TutorialStepEvent? m_CurrentStep;
    [SerializeField] private IntEvent? m_Index;
    [SerializeField] private BoolEvent? m_PauseRunning;
    [SerializeField] private bool m_InvokeBeforeRegister;

    /// <summary>
    /// The channels the callbacks are registered on now. They are held here because the step
    /// channel already carries the new step when the old subscriptions have to be removed.
    /// </summary>
    [NonSerialized] private SOEvent? m_CurrentChange;
    [NonSerialized] private SOEvent? m_Interrupt;
    [NonSerialized] private int m_CurrentIndex;
    [NonSerialized] private bool m_Delayed;
    [NonSerialized] private bool m_SwitchRequested;
    [NonSerialized] private bool m_PauseRunningInternal;
    [NonSerialized] private float m_ElapsedStepTime;
    [NonSerialized] private bool m_Running;
    [NonSerialized] private Action? m_OnStepChange, m_OnRequestStepChange, m_OnInterrupt, m_OnPauseRun;

    public int currentIndex => m_CurrentIndex;

    public float elapsedStepTime => m_ElapsedStepTime;

    public TutorialStep? currentStep => m_Running && m_CurrentStep != null ? m_CurrentStep.value : null;

    protected override void Awake()
    {
        m_OnRequestStepChange ??= OnRequestStepChange;
        m_OnInterrupt ??= OnInterrupt;
        // an invalid container leaves the tutorial idle rather than failing every frame
        if (m_Steps == null || !m_Steps.valid || m_CurrentStep == null)
        {
            Log.Error($"{nameof(TutorialManager)}::{nameof(Awake)} has no steps to run", this);
            return;
        }
        m_CurrentStep.Register(m_OnStepChange ??= OnStepChange);
        m_PauseRunning?.Register(m_OnPauseRun ??= OnPauseRun);
        // Read once here as well, so a pause that was already on before Awake holds the first
        // step's timer.
        m_PauseRunningInternal = m_PauseRunning != null && m_PauseRunning.value;
        m_Running = true;
        SetIndex(0);
    }

    protected override void OnDestroy()
    {
        // Not running means Awake gave up before registering anything, so there is nothing to
        // remove.
        if (!m_Running)
            return;
        m_CurrentStep!.Unregister(m_OnStepChange!);
        if (m_OnPauseRun != null)
            m_PauseRunning?.Unregister(m_OnPauseRun);
        ReplaceSOEvent(ref m_CurrentChange, null, m_OnRequestStepChange!);
        ReplaceSOEvent(ref m_Interrupt, null, m_OnInterrupt!);
        m_Running = false;
    }

    public void SetIndex(int index)
    {
        // Set before the step channel is written, so a callback run by that write already counts
        // from the new index.
        m_CurrentIndex = index;
        if (m_CurrentStep != null)
            m_CurrentStep.value = m_Steps![index];
        if (m_Index != null)
            m_Index.value = index;
    }

    /// <summary>Back to the first step.</summary>
    public void Restore()
    {
        if (m_Running)
            SetIndex(0);
    }

    public void OnStepChange()
    {
        if (m_CurrentStep?.value is not { } step)
            return;
        // With this flag the values are applied while neither channel is subscribed, so a step
        // that raises its own change channel does not move itself on. Without it Apply comes last,
        // when the subscriptions and the timer belong to the new step.
        if (m_InvokeBeforeRegister)
        {
            ReplaceSOEvent(ref m_CurrentChange, null, m_OnRequestStepChange!);
            ReplaceSOEvent(ref m_Interrupt, null, m_OnInterrupt!);
            step.Apply();
        }
        ReplaceSOEvent(ref m_CurrentChange, step.changeStep, m_OnRequestStepChange!);
        ReplaceSOEvent(ref m_Interrupt, step.interrupt, m_OnInterrupt!);
        m_ElapsedStepTime = 0f;
        m_SwitchRequested = false;
        m_Delayed = step.delay != 0f;
        if (!m_InvokeBeforeRegister)
            step.Apply();
    }

    /// <summary>Moves the subscription of <paramref name="callback"/> from the held channel to another (or none).</summary>
    public static void ReplaceSOEvent(ref SOEvent? held, SOEvent? replacement, Action callback)
    {
        held?.Unregister(callback);
        held = replacement;
        held?.Register(callback);
    }

    protected override void Update()
    {
        if (!m_Running || m_PauseRunningInternal)
            return;
        m_ElapsedStepTime += Time.deltaTime;
        if (!m_Delayed || m_CurrentStep?.value is not { } step || m_ElapsedStepTime < step.delay)
            return;
        // Cleared before switching, so the delay ends once per step and later change requests
        // switch at once.
        m_Delayed = false;
        if (step.changeStep == null || m_SwitchRequested)
            SwitchStep();
    }

    public void OnRequestStepChange()
    {
        // With a delay of 3 seconds, a request at second 1 is only remembered, and Update switches
        // in the first frame whose elapsed time reaches 3.
        if (m_Delayed)
            m_SwitchRequested = true;
        else
            SwitchStep();
    }

    public void SwitchStep()
    {
        if (m_CurrentStep?.value is not { } step)
            return;
        if (step.lastState)
            SetIndex(0);
        else
            SwitchStep(step.specificStep);
    }

    public void SwitchStep(TutorialStep? step)
    {
        if (!m_Running)
            return;
        // A null step, or one the container does not hold, gives a negative index and falls back
        // to moving by the current step's moveBy.
        int index = step != null ? m_Steps!.IndexOf(step) : -1;
        if (index < 0)
        {
            int count = m_Steps!.length;
            int moveBy = m_CurrentStep?.value?.moveBy ?? 1;
            // The remainder keeps the sign of its left side in C#, hence the added count. With 5
            // steps, index 1 and moveBy -3: -2 % 5 is -2, plus 5 is 3. Index 4 moved by 1 wraps to
            // 0.
            index = ((m_CurrentIndex + moveBy) % count + count) % count;
        }
        SetIndex(index);
    }

    /// <summary>
    /// Does not look at m_Delayed, so it also cuts a running delay short.
    /// </summary>
    public void OnInterrupt() => SwitchStep(m_CurrentStep?.value?.interruptStep);

    public void OnPauseRun() => m_PauseRunningInternal = m_PauseRunning != null && m_PauseRunning.value;
}
