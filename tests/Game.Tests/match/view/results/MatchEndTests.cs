/*
 * Tests three small match-end components in isolation, each built by Make on its own object and
 * driven by events or direct calls. The host advances 0.25 per frame, so frame counts translate
 * into exact times in the timing tests. Results are read from the event assets, from counters in
 * Calls or from the component's own text.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Fennick;
using GameEvent = Fennick.Configs.DataTypes.Events.GameEvent;
using SOEvents;

namespace Game.Tests.Match.View.Results;

/// <summary>The match end's small parts: the end screen's time, the winner, the timer's last seconds.</summary>
public sealed class MatchEndTests : IDisposable
{
    private readonly HeadlessHost m_Host = new(0.25f);

    public void Dispose() => m_Host.Reset();

    /// <summary>
    /// The object is inactive while setup runs, so the component is enabled only once its events
    /// and values are assigned. The types in alongside are added first, for components that need a
    /// sibling such as a Text.
    /// </summary>
    private static T Make<T>(Action<T> setup, params Type[] alongside) where T : SceneComponent
    {
        var holder = new SceneObject(typeof(T).Name, alongside);
        holder.SetActive(false);
        var component = holder.AddComponent<T>();
        setup(component);
        holder.SetActive(true);
        return component;
    }

    public sealed class Calls : SceneComponent
    {
        public int opened;
        public int ended;

        public void Open() => opened++;

        public void End() => ended++;
    }

    [Fact]
    public void TheEndScreenOpensAtTheMatchEndAndEndsOnceAfterItsTime()
    {
        var matchEnd = ConfigAsset.Create<GameEvent>();
        var calls = Make<Calls>(_ => { });
        var screen = Make<MatchEndScreen>(s =>
        {
            s.m_MatchEndEvent = matchEnd;
            s.m_ScreenLifeTime = 1f;
            s.m_OpenMenuEvent.AddListener(calls.Open);
            s.m_EndEvent.AddListener(calls.End);
        });
        // Four frames add up to the whole screen life time of 1, which shows that the time does
        // not run before the match end is raised.
        m_Host.StepFrames(4);
        Assert.Equal((0, 0), (calls.opened, calls.ended));

        matchEnd.Raise();
        // Two frames take the time to 0.5 of 1, so the menu is open and the end is still due. The
        // six frames that follow go well past the limit, and the end count must stay at 1.
        m_Host.StepFrames(2);
        Assert.Equal((1, 0), (calls.opened, calls.ended));
        m_Host.StepFrames(1);
        m_Host.StepFrames(5);

        Assert.Equal((1, 1), (calls.opened, calls.ended));
        Assert.False(screen.timerRunning);
    }

    [Theory]
    [InlineData(120, 80, true)]
    [InlineData(80, 80, false)]
    [InlineData(40, 80, false)]
    public void OnlyAStrictlyHigherTeamScoreWins(long player, long enemy, bool won)
    {
        var matchEnd = ConfigAsset.Create<SOEvent>();
        var result = ConfigAsset.Create<BoolEvent>();
        // The result starts as the opposite of what is expected, so the test fails if the
        // component never writes it. That matters for the draw at 80 to 80, where false must be
        // written, not merely left over.
        result.value = !won;
        Make<MatchWinner>(w =>
        {
            w.m_MatchEnd = matchEnd;
            w.m_Won = result;
            w.m_PlayerTeamScore = ConfigAsset.Create<LongEvent>();
            w.m_EnemyTeamScore = ConfigAsset.Create<LongEvent>();
            w.m_PlayerTeamScore.value = player;
            w.m_EnemyTeamScore.value = enemy;
        });

        matchEnd.Raise();

        Assert.Equal(won, result.value);
    }

    /// <summary>
    /// Setup assigns no activation time, so the component's default applies: 10 and 3.5 pulse, 10.5
    /// is still too early, and 0 has nothing left to count down.
    /// </summary>
    [Theory]
    [InlineData(10.0f, true)]
    [InlineData(3.5f, true)]
    [InlineData(10.5f, false)]
    [InlineData(0f, false)]
    public void TheTimerPulsesFromItsActivationTimeWithAPositiveRemainder(float left, bool pulses)
    {
        var tick = ConfigAsset.Create<SOEvent>();
        var ticks = 0;
        tick.Register(() => ticks++);
        var animator = Make<TimerEndingAnimator>(a =>
        {
            a.Reset();
            a.m_TimerTick = tick;
            a.m_MaxScale = new Vector3(0.5f, 0.5f, 0f);
            a.m_EndingColor = Color.Red;
            a.enabled = false;
        }, typeof(RectTransform), typeof(Text));
        animator.m_Text.color = Color.White;

        animator.CheckActivity(170f, left);
        // The second check comes 0.5 later with the same remainder. A pulse that has already begun
        // must not tick again, so one tick is expected in total.
        animator.CheckActivity(170.5f, left);

        Assert.Equal(pulses, animator.enabled);
        Assert.Equal(pulses ? 1 : 0, ticks);
        Assert.Equal(pulses ? Color.Red : Color.White, animator.m_Text.color);
    }

    [Fact]
    public void APulseHoldsItsPeakAboveTheWaitLevelAndDisablingRestoresTheText()
    {
        var animator = Make<TimerEndingAnimator>(a =>
        {
            a.Reset();
            a.m_MaxScale = new Vector3(1f, 1f, 0f);
            a.m_EndingColor = Color.Red;
            a.enabled = false;
        }, typeof(RectTransform), typeof(Text));
        animator.m_Text.color = Color.White;
        animator.m_Text.transform.localScale = new Vector3(2f, 2f, 1f);

        animator.CheckActivity(0f, 5f);
        // Two frames of 0.25 bring the pulse to its midpoint, where the sine peaks.
        m_Host.StepFrames(2);

        // progress 0.5: sin = 1, clamped to the wait level 0.9, so the full peak.
        Assert.Equal(new Vector3(2f, 2f, 1f), animator.m_Text.transform.localScale);
        Assert.Equal(Color.Red, animator.m_Text.color);

        // Disabling in mid-pulse must put back the white colour and the scale set before the
        // pulse, so the text is not left red.
        animator.enabled = false;

        Assert.Equal(new Vector3(2f, 2f, 1f), animator.m_Text.transform.localScale);
        Assert.Equal(Color.White, animator.m_Text.color);
    }
}
