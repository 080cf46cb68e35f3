/*
 * Feeds packed event fields into a ScoreFixture and compares the lines, totals, life times and
 * medals that come out. Parsing a field queues its lines at once, while the lines appear only as
 * f.Step advances the host, so a test can look at the queue before any frame has run. Many
 * expected numbers follow from the points, multipliers and caps set in the fixture and have to
 * change along with them.
 */
using Engine;
using Fennick.VarnexData;
using Fennick.UI.PlayerControl;
using FB = Fennick.FlatBuffers;
using Offsets = Fennick.ScoreMaskUtils.MaskOffsets;

namespace Game.Tests.Match.View.Hud;

/// <summary>The score panel: points per event, streak lines, medals, and the queue that lets one line out per second.</summary>
public sealed class ScoreTests : IDisposable
{
    // four frames a second: one line leaves every fifth frame
    private readonly HeadlessHost m_Host = new(0.25f);

    public void Dispose() => m_Host.Reset();

    /// <summary>
    /// One body kill with no streak or level bits set; the kill streak comes from Score counting
    /// the events, not from the field.
    /// </summary>
    private static long Kill() => ScoreFixture.Event((Offsets.BodyshotKill, 1));

    /// <summary>
    /// Two frames let the first line out and five more the second. The total is then 10 + 20 = 30
    /// in the first text, while the second text holds the earlier sum of 10.
    /// </summary>
    [Fact]
    public void ASingleLineShowsNoTotalAndTheSecondShowsTheSum()
    {
        var f = new ScoreFixture();
        f.stats.ParseScoreBitField(ScoreFixture.Event((Offsets.Bodyshots, 1)));
        f.Step(m_Host, 2);

        Assert.Equal(["+10 Bodyshots"], f.shown);
        Assert.False(f.total.m_Animator1.GetBool("Visible"));
        Assert.Equal(string.Empty, f.total.m_TextField1.text);

        f.stats.ParseScoreBitField(ScoreFixture.Event((Offsets.Headshots, 1)));
        f.Step(m_Host, 5);

        Assert.Equal(["+10 Bodyshots", "+20 Headshots"], f.shown);
        Assert.True(f.total.m_Animator1.GetBool("Visible"));
        Assert.Equal("30", f.total.m_TextField1.text);
        Assert.Equal("10", f.total.m_TextField2.text);
    }

    /// <summary>
    /// The combo is 25 times the number of kills before this one, at most 3: five kills give none,
    /// 25, 50, 75 and 75.
    /// </summary>
    [Fact]
    public void KillStreaksQueueNoComboOnTheFirstKillThenTimesOneTwoAndStayAtTheCap()
    {
        var f = new ScoreFixture();
        for (int i = 0; i < 5; i++)
            f.stats.ParseScoreBitField(Kill());
        // Nine lines at five frames each need about 45 frames, so 60 empties the queue.
        f.Step(m_Host, 60);

        Assert.Equal(["+100 BodyshotKill", "+100 BodyshotKill", "+25 KillCombo", "+100 BodyshotKill", "+50 KillCombo",
            "+100 BodyshotKill", "+75 KillCombo", "+100 BodyshotKill", "+75 KillCombo"], f.shown);

        // an ordinary respawn ends the streak, a forced one keeps it
        f.forced.value = true;
        // Writing true left the streak at its cap, so this kill still brings 25 * 3 = 75. Writing
        // false then ends it, and the next kill counts as a first one without a combo.
        f.stats.ParseScoreBitField(Kill());
        f.forced.value = false;
        f.stats.ParseScoreBitField(Kill());
        // Lines are recorded only inside Step, so clearing after the events were parsed loses none
        // of theirs.
        f.shown.Clear();
        f.Step(m_Host, 60);

        Assert.Equal(["+100 BodyshotKill", "+75 KillCombo", "+100 BodyshotKill"], f.shown);
    }

    [Theory]
    [InlineData(Offsets.Headshots, 7, "+60 Headshots")] // past the three multipliers: the last
    [InlineData(Offsets.Headshots, 1, "+30 Headshots")]
    [InlineData(Offsets.Bodyshots, 0, "+10 Bodyshots")]
    [InlineData(Offsets.Bodyshots, 1, "+20 Bodyshots")]
    public void AShotTakesTheMultiplierOfItsStreakClampedToTheTable(Offsets shot, int streak, string line)
    {
        var f = new ScoreFixture();
        // The streak travels in the same field as the shot but in bits of its own, one set for
        // head shots and one for body shots.
        var streakField = shot == Offsets.Headshots ? Offsets.HeadshotStreak : Offsets.BodyshotStreak;
        f.stats.ParseScoreBitField(ScoreFixture.Event((shot, 1), (streakField, streak)));
        f.Step(m_Host, 2);

        Assert.Equal([line], f.shown);
    }

    /// <summary>
    /// Checks the order and the pace of a long queue: a combo line follows directly after the line
    /// that caused it, and the three fields stay in the order they were parsed.
    /// </summary>
    [Fact]
    public void TenEventsInOneFrameLeaveOnePerIterationInTheOrderTheCountersNotified()
    {
        var f = new ScoreFixture();
        // head shot, body shot, assist, body kill (its combo comes later: no combo on a first kill), spotting
        f.stats.ParseScoreBitField(ScoreFixture.Event((Offsets.Headshots, 1), (Offsets.Bodyshots, 1), (Offsets.Assists, 1), (Offsets.BodyshotKill, 1), (Offsets.Spottings, 1)));
        f.stats.ParseScoreBitField(ScoreFixture.Event((Offsets.BodyshotKill, 1), (Offsets.Spottings, 1)));
        f.stats.ParseScoreBitField(ScoreFixture.Event((Offsets.Revenge, 1)));
        // The first field brings 5 lines, the second 4 (kill, kill combo, spotting, spotting
        // combo) and the last 1.
        Assert.Equal(10, f.controller.queued);

        var frames = new List<int>();
        // Steps one frame at a time to learn the frame in which each line came; the limit of 60
        // keeps the loop finite if lines stay away.
        for (int frame = 0; frame < 60 && f.shown.Count < 10; frame++)
        {
            int before = f.shown.Count;
            f.Step(m_Host, 1);
            if (f.shown.Count > before)
                frames.Add(frame);
        }

        Assert.Equal(["+20 Headshots", "+10 Bodyshots", "+30 Assists", "+100 BodyshotKill", "+20 Spottings",
            "+100 BodyshotKill", "+25 KillCombo", "+20 Spottings", "+10 MarkCombo", "+50 Revenge"], f.shown);
        // Pairing the list with itself moved on by one gives the nine gaps between neighbouring
        // lines.
        Assert.All(frames.Zip(frames.Skip(1)), pair => Assert.Equal(5, pair.Second - pair.First));
    }

    /// <summary>
    /// Two cases that look alike: Death has -5 points and is not queued at all, while FastKill has
    /// no entry in the scoring table and is queued as a line of zero.
    /// </summary>
    [Fact]
    public void NegativePointsShowNoLineAndAMissingEntryShowsZero()
    {
        var f = new ScoreFixture();
        f.stats.ParseScoreBitField(ScoreFixture.Event((Offsets.Death, 1)));
        Assert.Equal(0, f.controller.queued);

        f.stats.ParseScoreBitField(ScoreFixture.Event((Offsets.FastKill, 1)));
        f.Step(m_Host, 2);
        Assert.Equal(["0 FastKill"], f.shown);
    }

    /// <summary>
    /// The flag is read from the field itself, so it decides for each event. The second kill brings
    /// 40 and a combo of 5 * 1, both from the under-level numbers.
    /// </summary>
    [Fact]
    public void AnEventFlaggedUnderLevelTakesTheUnderLevelConfiguration()
    {
        var f = new ScoreFixture();
        long field = ScoreFixture.Event((Offsets.BodyshotKill, 1), (Offsets.Underlevel, 1));
        f.stats.ParseScoreBitField(field);
        f.stats.ParseScoreBitField(field);
        f.Step(m_Host, 20);

        Assert.True(f.score.IsScoreUnderleveled(field));
        Assert.Same(f.underlevel, f.score.GetScoringConfig(field));
        Assert.Same(f.scoring, f.score.GetScoringConfig(Kill()));
        Assert.Equal(["+40 BodyshotKill", "+40 BodyshotKill", "+5 KillCombo"], f.shown);
    }

    [Fact]
    public void HideScoreEmptiesTheQueueHidesEverythingAndTheNextEventStartsAFreshBurst()
    {
        var f = new ScoreFixture();
        for (int i = 0; i < 3; i++)
            f.stats.ParseScoreBitField(ScoreFixture.Event((Offsets.Bodyshots, 1)));
        // The first line leaves at the start and the second five frames later, so one of the three
        // is still waiting when the hide event comes.
        f.Step(m_Host, 6);
        Assert.Equal(2, f.shown.Count);
        Assert.True(f.controller.isRunning);

        f.hide.Raise();

        Assert.False(f.controller.isRunning);
        Assert.Equal(0, f.controller.queued);
        Assert.Equal(0, f.total.score);
        Assert.False(f.total.m_Animator1.GetBool("Visible") || f.total.m_Animator2.GetBool("Visible"));
        Assert.All(f.lineAnimators, a => Assert.False(a.GetBool("Visible")));

        f.stats.ParseScoreBitField(ScoreFixture.Event((Offsets.Headshots, 1)));
        f.Step(m_Host, 6);
        // The total is 20 and not 40, so the sum began again at zero. It stays hidden because a
        // burst of one line shows no total.
        Assert.Equal(20, f.total.score);
        Assert.False(f.total.m_Animator1.GetBool("Visible") || f.total.m_Animator2.GetBool("Visible"));
    }

    /// <summary>
    /// The life time grows from m_LifeTime towards m_MaxLifeTime with the share of the streak in
    /// its cap. Three kills make a streak of 2, so it is 2 + 2/5 * (4 - 2) = 2.8 seconds.
    /// </summary>
    [Fact]
    public void TheDisplayClosesItsLifeTimeAfterTheLastLineLongerWithAStreakAndNeverShorterAfterAReset()
    {
        var f = new ScoreFixture(lifeTime: 2f, maxLifeTime: 4f);
        Assert.Equal(2f, f.controller.calculatedLifetime);
        f.stats.ParseScoreBitField(Kill());
        f.stats.ParseScoreBitField(Kill());
        f.stats.ParseScoreBitField(Kill());
        // highest streak 2 of the larger cap 5
        Assert.Equal(2f + 2f / 5f * 2f, f.controller.calculatedLifetime, 4);

        f.score.ResetStreakCount();
        Assert.Equal(2f, f.controller.calculatedLifetime);

        m_Host.Step();
        f.hide.Raise();
        f.controller.m_LifeTime = 0f;
        f.controller.m_MaxLifeTime = 0f;
        // The life time in use was worked out from the old values; the reset makes the controller
        // work it out again from the two zeros.
        f.score.ResetStreakCount();
        f.stats.ParseScoreBitField(ScoreFixture.Event((Offsets.Bodyshots, 1)));
        m_Host.StepFrames(6);
        Assert.Equal(0, f.controller.queued);
        // a display time of 0 closes at once instead of never
        Assert.False(f.controller.isRunning);
        Assert.All(f.lineAnimators, a => Assert.False(a.GetBool("Visible")));
    }

    /// <summary>
    /// With a cap of 0 there is no share to work out, so the plain life time of 2 has to remain,
    /// even for a streak of -1.
    /// </summary>
    [Fact]
    public void AStreakCapOfZeroNeitherDividesByZeroNorKeepsTheDisplayOpen()
    {
        var f = new ScoreFixture();
        f.scoring.m_KillStreakCap = 0;
        f.scoring.m_SpottingStreakCap = 0;
        var host = m_Host;
        f.controller.SetStreakProgress(-1, 0);
        Assert.Equal(2f, f.controller.calculatedLifetime);
        f.stats.ParseScoreBitField(ScoreFixture.Event((Offsets.Bodyshots, 1)));
        f.Step(host, 2);
        Assert.True(f.controller.isRunning);
        // Twelve frames of 0.25 s are 3 s, longer than the life time of 2 s, so the display must
        // have closed.
        f.Step(host, 12);
        Assert.False(f.controller.isRunning);
    }

    /// <summary>
    /// Six kills in a row reach the goal of 3 twice, at the third and at the sixth. A medal that
    /// was not earned has no key in the dictionary, which is why Spotter is checked with
    /// ContainsKey.
    /// </summary>
    [Fact]
    public void StreakMedalsAreCountedInTheStatisticsAtEachWholeGoal()
    {
        var f = new ScoreFixture();
        for (int i = 0; i < 6; i++)
            f.stats.ParseScoreBitField(Kill());
        // revenge total 1 counts as 2 against the goal of 2
        f.stats.ParseScoreBitField(ScoreFixture.Event((Offsets.Revenge, 1)));

        Assert.Equal(2, f.stats.battleMedalScores[EBattleMedalTypes.Killer]);
        Assert.Equal(1, f.stats.battleMedalScores[EBattleMedalTypes.Avenger]);
        Assert.False(f.stats.battleMedalScores.ContainsKey(EBattleMedalTypes.Spotter));
    }

    /// <summary>
    /// Each object type is one bit at the position of its enum value. Two bits are set here but one
    /// line is queued, since only Snowman has an entry; it carries no points and so reads "0".
    /// </summary>
    [Fact]
    public void ASpecialObjectKillShowsItsTypesLineAndATypeOutsideTheTableNothing()
    {
        var f = new ScoreFixture();
        f.stats.ParseSpecialObjectKillEvent((1 << (int)FB.SpecialObjectType.Snowman) | (1 << (int)FB.SpecialObjectType.Reserved9));
        Assert.Equal(1, f.controller.queued);
        f.Step(m_Host, 2);
        Assert.Equal(["0 Snowman"], f.shown);
    }
}
