/*
 * Drives the tutorial's step machine through small sets of steps and checks which one is current.
 * Each test changes the steps first and then calls Run, which puts them in a container and starts
 * a manager on the shared current step, index and pause events. Time passes in frames of a quarter
 * second, while change and interrupt requests are raised by hand and act without a frame when no
 * delay holds them back. The outcome is read from the manager's index and from the events it
 * writes.
 */
using Engine;
using Fennick.Configs;
using Fennick.Configs.Containers;
using Fennick.Tutorial;
using Game.Tests.Events;
using BoolEvent = SOEvents.BoolEvent;
using IntEvent = SOEvents.IntEvent;
using SOEvent = SOEvents.SOEvent;
using TutorialStepEvent = SOEvents.TutorialStepEvent;

namespace Game.Tests.Match.View.Tutorial;

/// <summary>The tutorial's step machine: delays, change requests, wrap-around, interrupts, the pause and the order of applying values.</summary>
public sealed class TutorialManagerTests : IDisposable
{
    /// <summary>
    /// A quarter second has an exact binary value, so summed frames hit delays such as 2 exactly
    /// and elapsed times can be compared without tolerance.
    /// </summary>
    private const float Frame = 0.25f;
    private readonly HeadlessHost m_Host = new(Frame);
    private readonly TutorialStepEvent m_Current = ConfigAsset.Create<TutorialStepEvent>();
    private readonly IntEvent m_Index = ConfigAsset.Create<IntEvent>();
    private readonly BoolEvent m_Pause = ConfigAsset.Create<BoolEvent>();
    private readonly SOEvent m_Change = ConfigAsset.Create<SOEvent>();
    /// <summary>
    /// The steps start without a delay or a change channel, so a step that a test leaves alone is
    /// one where the machine stays.
    /// </summary>
    private readonly TutorialStep[] m_Steps = { Step(), Step(), Step() };

    public TutorialManagerTests() => m_Host.Reset();

    public void Dispose() => m_Host.Reset();

    private static TutorialStep Step(float delay = 0f, SOEvent? change = null)
    {
        var step = ConfigAsset.Create<TutorialStep>();
        step.delay = delay;
        step.changeStep = change;
        return step;
    }

    private TutorialManager Run(bool invokeBeforeRegister = false, TutorialStep[]? steps = null)
    {
        var container = ConfigAsset.Create<TutorialStepContainer>();
        container.Initialize(steps ?? m_Steps);
        var holder = new SceneObject("Tutorial");
        // The holder is inactive during the wiring because the manager enters its first step when
        // it is switched on.
        holder.SetActive(false);
        var manager = holder.AddComponent<TutorialManager>()
            .Set("m_Steps", container).Set("m_CurrentStep", m_Current).Set("m_Index", m_Index)
            .Set("m_PauseRunning", m_Pause).Set("m_InvokeBeforeRegister", invokeBeforeRegister);
        holder.SetActive(true);
        return manager;
    }

    /// <summary>
    /// The argument is a length of time, not a point in time: 1.75 seconds become 7 frames.
    /// </summary>
    private void StepUntil(float seconds) => m_Host.StepFrames((int)MathF.Round(seconds / Frame));

    [Theory]
    // delay 2 with a change channel: a request during the delay waits for its end, a later one switches at once
    [InlineData(2f, true, 0.5f, 1.75f, 2f)]
    [InlineData(2f, true, 3f, 3f, 3f)]
    // without a change channel the delay alone moves on; with neither nothing does
    [InlineData(2f, false, -1f, 1.75f, 2f)]
    [InlineData(0f, false, -1f, 10f, -1f)]
    public void AStepMovesOnWhenItsDelayAndItsChangeRequestAllow(float delay, bool withChange, float raiseAt, float stillAt, float switchedAt)
    {
        m_Steps[0].delay = delay;
        m_Steps[0].changeStep = withChange ? m_Change : null;
        var manager = Run();
        Assert.Same(m_Steps[0], m_Current.value);
        float now = 0f;
        // Turns a point in time into the frames still missing. In the first row To(0.5) runs 2
        // frames, To(1.75) runs 5 and To(2) runs 1.
        void To(float t)
        {
            StepUntil(t - now);
            now = t;
        }
        // A negative raise time means that no request is made.
        if (raiseAt >= 0f)
        {
            To(raiseAt);
            m_Change.Raise();
        }
        // The larger value keeps the time from running backwards when the request comes late, as
        // in the row that raises at 3.
        To(System.Math.Max(now, stillAt));
        // Where both times are equal the switch has already happened with the request, so there is
        // no waiting state to check. A negative switch time means that the step must stay.
        if (stillAt < switchedAt || switchedAt < 0f)
            Assert.Equal(0, manager.currentIndex);
        if (switchedAt < 0f)
            return;
        To(switchedAt);
        Assert.Equal((1, 1), (manager.currentIndex, m_Index.value));
        Assert.Same(m_Steps[1], m_Current.value);
    }

    [Fact]
    public void MovingBackOneFromTheFirstStepWrapsToTheLastAndALastStateLeadsBackToTheFirst()
    {
        m_Steps[0].changeStep = m_Change;
        m_Steps[0].moveBy = -1;
        m_Steps[2].changeStep = m_Change;
        m_Steps[2].moveBy = -1;
        m_Steps[2].lastState = true;
        var manager = Run();
        // From index 0, a move by -1 gives -1, which wraps to 2, the last of three.
        m_Change.Raise();
        Assert.Equal(2, manager.currentIndex);
        // Step 2 also moves by -1, which would lead to 1; being a last state takes precedence and
        // leads to 0.
        m_Change.Raise();
        Assert.Equal(0, manager.currentIndex);
    }

    [Fact]
    public void ASpecificStepIsTakenOverMoveByAndAnInterruptSwitchesDuringADelay()
    {
        var interrupt = ConfigAsset.Create<SOEvent>();
        m_Steps[0].delay = 5f;
        m_Steps[0].changeStep = m_Change;
        m_Steps[0].interrupt = interrupt;
        m_Steps[0].interruptStep = m_Steps[2];
        m_Steps[2].changeStep = m_Change;
        m_Steps[2].specificStep = m_Steps[1];
        var manager = Run();
        StepUntil(0.5f);
        // Only half a second of the five has passed, and no frame runs after the raise: an
        // interrupt waits neither for the delay nor for the next frame.
        interrupt.Raise();
        Assert.Equal(2, manager.currentIndex);
        // the left step's interrupt no longer reaches the machine
        interrupt.Raise();
        Assert.Equal(2, manager.currentIndex);
        // Step 2 names step 1 outright. The usual move by one would have wrapped to 0, so index 1
        // shows which rule won.
        m_Change.Raise();
        Assert.Equal(1, manager.currentIndex);
    }

    [Fact]
    public void ThePauseFreezesARunningDelayAndResumingContinuesIt()
    {
        m_Steps[0].delay = 2f;
        var manager = Run();
        StepUntil(1f);
        m_Pause.value = true;
        // Five seconds of pause are longer than the whole delay, yet the elapsed time stays at 1.
        // After resuming, 0.75 makes 1.75 and the last frame makes 2.
        StepUntil(5f);
        Assert.Equal((0, 1f), (manager.currentIndex, manager.elapsedStepTime));
        m_Pause.value = false;
        StepUntil(0.75f);
        Assert.Equal(0, manager.currentIndex);
        StepUntil(0.25f);
        Assert.Equal(1, manager.currentIndex);
    }

    [Theory]
    // a step raising its own change channel: applied before subscribing the raise is missed, after it switches at once
    [InlineData(true, 0)]
    [InlineData(false, 1)]
    public void AStepsValuesAreAppliedBeforeOrAfterSubscribingAsSet(bool invokeBeforeRegister, int index)
    {
        var count = ConfigAsset.Create<IntEvent>();
        var flag = ConfigAsset.Create<BoolEvent>();
        var order = new List<string>();
        count.Register(() => order.Add("int"));
        flag.Register(() => order.Add("bool"));
        // The test listens to the change channel before the manager runs, so it sees the raise in
        // both rows, even where the manager misses it.
        m_Change.Register(() => order.Add("event"));
        m_Steps[0].changeStep = m_Change;
        m_Steps[0].m_Int = new[] { new TutorialStep.IntValue { m_Event = count, m_Value = 7 } };
        m_Steps[0].m_Bool = new[] { new TutorialStep.BoolValue { m_Event = flag, m_Value = true } };
        // The step raises the channel it also waits for, so whether the machine moves depends on
        // whether it has subscribed by then.
        m_Steps[0].m_Events = new[] { m_Change };
        var manager = Run(invokeBeforeRegister);
        Assert.Equal(index, manager.currentIndex);
        Assert.Equal((7, true), (count.value, flag.value));
        // Plain values are written before events are raised, so a listener to the event finds the
        // new values in place.
        Assert.Equal(new[] { "int", "bool", "event" }, order);
    }

    [Fact]
    public void AnEmptyContainerLeavesTheMachineIdleAndRestoreGoesBackToTheFirstStep()
    {
        using var log = Log.Capture();
        // An empty container must be reported and survived: there is no current step, and a frame
        // still runs.
        var idle = Run(steps: System.Array.Empty<TutorialStep>());
        m_Host.Step();
        Assert.Null(idle.currentStep);
        Assert.Contains(log.Lines, l => l.level == LogLevel.Error && l.message.Contains("no steps", StringComparison.Ordinal));

        m_Steps[0].changeStep = m_Change;
        m_Steps[1].changeStep = m_Change;
        var manager = Run();
        // Steps 0 and 1 wait on the same channel, yet one raise moves the machine by one step
        // only; two raises are needed to reach 2.
        m_Change.Raise();
        m_Change.Raise();
        Assert.Equal(2, manager.currentIndex);
        manager.Restore();
        // Restoring has to reset the shared index event together with the manager's own index.
        Assert.Equal((0, 0), (manager.currentIndex, m_Index.value));
    }
}
