/*
 * Checks a countdown timer and the two displays that turn its times into text. Make wires the
 * timer's three events into one list of short strings, so a test can compare the order of the
 * events as well as their content. The host advances half a second per frame, which lets the tests
 * turn durations into frame counts. The display tests need no timer and hand the elapsed and
 * remaining time straight to SetTime.
 */
using System.Globalization;
using Engine;
using Engine.UI;
using Fennick.Configs.DataTypes.Events;
using Fennick.UI.Elements;
using Game.Tests.Events;
using Timer = Fennick.UI.Elements.Timer;

namespace Game.Tests.UI.Widgets;

public class TimerTests : IDisposable
{
    private readonly HeadlessHost m_Host = new(0.5f);

    public void Dispose() => m_Host.Reset();

    private sealed class Reports
    {
        public readonly List<string> seen = new();
    }

    /// <summary>
    /// The listeners write p for progress, t for elapsed and remaining time, and end for the
    /// finish. Numbers use the invariant culture so that the expected strings hold on any machine.
    /// </summary>
    private static (Timer timer, Reports reports, GameEvent interrupt) Make()
    {
        var owner = UiKit.Inactive("timer");
        var timer = owner.AddComponent<Timer>();
        var interrupt = ConfigAsset.Create<GameEvent>();
        // The null entry is deliberate input: an empty slot in the list must not stop the timer
        // from subscribing to the real event.
        timer.Set("m_InterruptEvents", new[] { interrupt, null });
        var reports = new Reports();
        timer.Get<Timer.FloatEvent>("m_ProgressEvent").AddListener(p => reports.seen.Add("p" + p.ToString(CultureInfo.InvariantCulture)));
        timer.Get<Timer.Float2Event>("m_TimeChangedEvent").AddListener((e, l) => reports.seen.Add(string.Create(CultureInfo.InvariantCulture, $"t{e}/{l}")));
        timer.Get<ResponseList>("m_TimerFinishedEvent").AddListener(() => reports.seen.Add("end"));
        owner.SetActive(true);
        return (timer, reports, interrupt);
    }

    [Fact]
    public void ARunReportsEachFrameEndsAtProgressOneAndFinishesOnce()
    {
        var (timer, reports, _) = Make();
        m_Host.Step();
        // An idle timer reports progress 1 once when it starts up, before any run, so the tests
        // that compare the list clear it first.
        Assert.Equal(new[] { "p1" }, reports.seen);
        reports.seen.Clear();

        timer.StartTimer(3f);
        Assert.Empty(reports.seen);
        // Three seconds at half a second per frame take 6 frames. The other 2 show that nothing
        // more is reported after the end.
        m_Host.StepFrames(8);

        Assert.Equal(new[]
        {
            "p0.16666667", "t0.5/2.5", "p0.33333334", "t1/2", "p0.5", "t1.5/1.5", "p0.6666667", "t2/1", "p0.8333334", "t2.5/0.5",
            "p1", "t3/0", "end",
        }, reports.seen);
        Assert.False(timer.IsRunning());
    }

    [Fact]
    public void TimerRunsOnUnscaledTime()
    {
        var (timer, reports, _) = Make();
        m_Host.Step();
        Engine.Time.timeScale = 0f;
        // With the time scale at 0 scaled time would stand still, yet one second must still pass
        // in 2 frames.
        timer.StartTimer(1f);
        m_Host.StepFrames(2);
        Assert.Equal("end", reports.seen[^1]);
    }

    [Fact]
    public void StopRaisesTheEndOnlyForARunningTimerAndNothingElse()
    {
        var (timer, reports, interrupt) = Make();
        m_Host.Step();
        reports.seen.Clear();

        timer.StopTimer();
        Assert.Empty(reports.seen);

        timer.StartTimer(5f);
        m_Host.Step();
        reports.seen.Clear();
        timer.StopTimer();
        // The first stop ended the run, so this second one finds an idle timer and must not raise
        // another end.
        timer.StopTimer();
        Assert.Equal(new[] { "end" }, reports.seen);

        timer.StartTimer(5f);
        timer.StopTimerWithoutNotify();
        m_Host.Step();
        // The list still holds only the earlier end: neither the silent stop nor the following
        // frame added anything.
        Assert.Single(reports.seen);

        timer.StartTimer(5f);
        interrupt.Raise();
        Assert.Equal(new[] { "end", "end" }, reports.seen);

        // Disabling cuts the link to the interrupt event but does not block StartTimer, so the new
        // run survives the raise.
        timer.enabled = false;
        timer.StartTimer(5f);
        interrupt.Raise();
        Assert.True(timer.IsRunning());
    }

    /// <summary>
    /// The m_Timer field of a display takes the text it writes to, not a timer. That text sits on
    /// the same object, so tests read it back with GetComponent.
    /// </summary>
    private static T Display<T>() where T : TimerDisplay
    {
        var owner = new SceneObject("display", typeof(RectTransform));
        var text = owner.AddComponent<Text>();
        return owner.AddComponent<T>().Set("m_Timer", text);
    }

    /// <summary>
    /// The shown number is the whole seconds left plus one: 59.3 gives 60, or 01:00, and exactly 0
    /// still gives 00:01. Minutes do not roll over into hours, so 3599 reads 60:00. Here 00:00
    /// comes from SetZero.
    /// </summary>
    [Theory]
    [InlineData(59.3f, "01:00")]
    [InlineData(0f, "00:01")]
    [InlineData(125.9f, "02:06")]
    [InlineData(3599f, "60:00")]
    public void MinutesShowTheSecondBeingCounted(float left, string expected)
    {
        var display = Display<TimerDisplayMinutes>();
        display.SetTime(100f, left);
        Assert.Equal(expected, display.GetComponent<Text>()!.text);
        display.SetZero();
        Assert.Equal("00:00", display.GetComponent<Text>()!.text);
    }

    /// <summary>
    /// The same plus-one rule applies to whichever time is chosen: 4.2 left shows 5s, and 0.5
    /// elapsed shows 1s when increasing.
    /// </summary>
    [Theory]
    [InlineData(false, 4.2f, 0.5f, "5s")]
    [InlineData(true, 4.2f, 0.5f, "1s")]
    [InlineData(false, 0f, 0f, "1s")]
    public void SecondsShowRemainingOrElapsed(bool increasing, float left, float elapsed, string expected)
    {
        var display = Display<TimerDisplaySeconds>().Set("m_Increasing", increasing);
        display.SetTime(elapsed, left);
        Assert.Equal(expected, display.GetComponent<Text>()!.text);
        display.SetZero();
        Assert.Equal("0s", display.GetComponent<Text>()!.text);
    }
}
