/*
 * Covers which bots the spawner shows for each tutorial state, when they come and go, and how the
 * player marks them through the binoculars. The tests write to the rig's shared events for kills,
 * state and binoculars, then let time pass and read the spawner, the marks and the spotting. Two
 * times are at work: Advance moves the backend clock that the spawn and despawn queues follow,
 * while StepSeconds passes frame time, on which mark delays and spotting run. A test that moves
 * the wrong one sees nothing happen.
 */
using Engine;
using Fennick.TestFixtures.Match;
using Fennick.Tutorial;
using Game.Tests.Data;

namespace Game.Tests.Match.View.Tutorial;

/// <summary>The tutorial's bots: which are shown per state, their queued appearances and disappearances, and spotting.</summary>
public sealed class TutorialBotsTests : TutorialBotsTestBase
{
    // the queues follow the backend clock; frames pass on the engine's
    private void Advance(long millis, int frames = 1)
    {
        // The clock moves first, so that the frames after it already find the queue entries due.
        m_Clock.now += millis;
        m_Host.StepFrames(frames);
    }

    private TutorialBotsBuilder Build(int bots, params (int kills, int shown, int[]? pool)[] states) =>
        TutorialBotsBuilder.Build(bots, states);

    [Fact]
    public void WithThreeRequiredKillsAndTwoShownTheFirstTwoKillsBringAReplacementAndTheThirdNone()
    {
        var rig = Build(5, (3, 2, null));
        m_Host.Step();
        // The state has queued both bots, but their delay of one second has not passed on the
        // backend clock.
        Assert.Empty(rig.spawner.spawnedEnemies);
        Assert.Equal(2, rig.spawner.pendingSpawns);
        Advance(1000);
        var shown = rig.Shown();
        Assert.Equal(2, shown.Length);
        Assert.All(shown, i => Assert.True(rig.bots[i].sceneObject.activeSelf));

        // Two bots stand and three kills are required. Kills 1 and 2 each queue a replacement, so
        // two stand again; after kill 3 none is required, nothing is queued and one bot is left.
        for (int kill = 1; kill <= 3; kill++)
        {
            int victim = rig.Shown()[0];
            rig.killed.value = rig.bots[victim].id;
            // A killed bot leaves the shown list at once, but its object stays active until its
            // despawn entry comes due.
            Assert.DoesNotContain(victim, rig.Shown());
            Assert.True(rig.bots[victim].sceneObject.activeSelf, "dead, not yet gone");
            Assert.Equal(kill < 3 ? 1 : 0, rig.spawner.pendingSpawns);
            // Two seconds cover both the spawn of the replacement and the removal of the victim.
            Advance(2000);
            Assert.False(rig.bots[victim].sceneObject.activeSelf);
            Assert.Equal(kill < 3 ? 2 : 1, rig.Shown().Length);
        }
        // The state's own data is counted down with the kills, from 3 to 0.
        Assert.Equal(0, rig.spawner.stateData[0].m_RequiredEnemyKills);
    }

    [Fact]
    public void AStateChangeWhileTwoKilledBotsWaitToGoEmptiesBothQueuesAndPicksNeitherOfThem()
    {
        // The pool of the first state forces bots 0 and 1 to be shown. The second state has no
        // pool, so it could pick from all four.
        var rig = Build(4, (10, 2, new[] { 0, 1 }), (10, 2, null));
        Advance(1000);
        Assert.Equal(new[] { 0, 1 }, rig.Shown());
        rig.killed.value = rig.bots[0].id;
        rig.killed.value = rig.bots[1].id;
        Assert.Equal(2, rig.spawner.pendingDespawns);

        rig.state.value = 1;
        // Two entries are just what the new state shows, so no replacement from the old state is
        // left in the queue.
        Assert.Equal(2, rig.spawner.pendingSpawns);
        Advance(1000);
        // Bots 0 and 1 were killed and waiting to go when the state changed, which leaves 2 and 3
        // to pick.
        Assert.Equal(new[] { 2, 3 }, rig.Shown());
        Advance(1000);
        // taken away by the state change; the new state may pick them later
        Assert.False(rig.bots[0].sceneObject.activeSelf);
        Assert.False(rig.bots[1].sceneObject.activeSelf);
    }

    [Fact]
    public void OneFrameWorksTheDueEntriesAndStopsAtTheFirstOneDueLater()
    {
        var rig = Build(3, (5, 2, null));
        Advance(1000);
        Assert.Equal(2, rig.Shown().Length);
        var shown = rig.Shown();
        rig.killed.value = rig.bots[shown[0]].id;
        // The second kill comes 500 ms after the first, so the two despawn entries come due at
        // different times.
        m_Clock.now += 500;
        rig.killed.value = rig.bots[shown[1]].id;
        Assert.Equal(2, rig.spawner.pendingDespawns);

        // The first victim has now waited 2100 ms and goes; the second has waited 1600 ms and
        // stays, still queued. Another 500 ms brings it to 2100 as well.
        Advance(1600);
        Assert.Equal(1, rig.spawner.pendingDespawns);
        Assert.False(rig.bots[shown[0]].sceneObject.activeSelf);
        Assert.True(rig.bots[shown[1]].sceneObject.activeSelf);
        Advance(500);
        Assert.Equal(0, rig.spawner.pendingDespawns);
    }

    [Theory]
    [InlineData(0f, false)]
    [InlineData(2f, true)]
    public void ASpawnedBotsMarkShowsAfterTheMarkDelayAndAZeroDelayShowsNone(float delay, bool marked)
    {
        var rig = TutorialBotsBuilder.Build(1, new (int, int, int[]?)[] { (1, 1, null) }, markDelay: delay);
        Advance(1000);
        Assert.True(rig.Record(0).m_Object!.activeSelf);
        Assert.False(rig.marks.handler.IsMarkVisible(rig.bots[0].id));
        // Only frames pass here and the backend clock stands still, so the mark delay is counted
        // in frame time. The 2.2 seconds lie just past the delay of 2.
        m_Host.StepSeconds(2.2f);
        Assert.Equal(marked, rig.marks.handler.IsMarkCompleted(rig.bots[0].id));
    }

    [Fact]
    public void WithoutABackendClockTheBotsRunOnTheLocalClock()
    {
        // The source is removed before the build, so that the queue entries are already timed by
        // the local clock. With a spawn delay of zero one frame is enough.
        Fennick.Utils.Time.ClearClockSourceForTests();
        var rig = TutorialBotsBuilder.Build(2, new (int, int, int[]?)[] { (1, 1, null) }, spawnDelay: 0);
        m_Host.Step();
        Assert.Single(rig.spawner.spawnedEnemies);
    }

    private TutorialBotsBuilder Spotting(bool withMeshes = true)
    {
        // With no mark delay the marks do not complete by themselves, so whatever mark shows comes
        // from spotting, which needs one second on a bot.
        var rig = TutorialBotsBuilder.Build(2, new (int, int, int[]?)[] { (5, 2, null) }, markDelay: 0f, markingDuration: 1f, withMeshes: withMeshes);
        Advance(1000);
        rig.inBinoculars.value = true;
        return rig;
    }

    [Fact]
    public void HoldingABotInTheBinocularsFillsItsMarkUntilItIsMarked()
    {
        var rig = Spotting();
        rig.LookAt(1);
        // Half of the marking duration gives a visible but unfinished mark. The further 0.7
        // seconds make 1.2 in all, past the full second.
        m_Host.StepSeconds(0.5f);
        Assert.Same(rig.Record(1), rig.spotting.currentCompetitor);
        Assert.True(rig.marks.handler.IsMarkVisible(rig.bots[1].id));
        Assert.False(rig.marks.handler.IsMarkCompleted(rig.bots[1].id));
        Assert.False(rig.marks.handler.IsMarkVisible(rig.bots[0].id));

        m_Host.StepSeconds(0.7f);
        Assert.True(rig.marks.handler.IsMarkCompleted(rig.bots[1].id));
        Assert.Equal(rig.bots[1].id, rig.target.value);
    }

    [Fact]
    public void LoweringTheBinocularsResetsTheProgressAndHidesTheUnfinishedMark()
    {
        var rig = Spotting();
        rig.LookAt(0);
        m_Host.StepSeconds(0.5f);
        Assert.True(rig.spotting.elapsedTime > 0f);

        rig.inBinoculars.value = false;
        m_Host.Step();
        Assert.Equal(0f, rig.spotting.elapsedTime);
        Assert.False(rig.marks.handler.IsMarkVisible(rig.bots[0].id));
    }

    [Fact]
    public void ACompletedMarkIsNotRestartedAndAnotherBotStartsFromZero()
    {
        var rig = Spotting();
        rig.LookAt(0);
        m_Host.StepSeconds(1.2f);
        Assert.True(rig.marks.handler.IsMarkCompleted(rig.bots[0].id));
        // The target is set back to -1, so that a second announcement of the same bot would be
        // noticed.
        rig.target.value = -1;

        m_Host.StepSeconds(1f);
        Assert.Equal(0f, rig.spotting.elapsedTime);
        Assert.Equal(-1, rig.target.value);
        Assert.True(rig.marks.handler.IsMarkCompleted(rig.bots[0].id));

        rig.LookAt(1);
        m_Host.Step();
        // The frame in which the view moves to another bot sets the progress to zero and adds
        // nothing yet; the next 0.3 seconds count from there.
        Assert.Equal(0f, rig.spotting.elapsedTime);
        m_Host.StepSeconds(0.3f);
        Assert.InRange(rig.spotting.elapsedTime, 0.2f, 0.4f);
    }

    [Fact]
    public void ABotWithoutAMeshRendererIsNeverInSight()
    {
        var rig = Spotting(withMeshes: false);
        rig.LookAt(0);
        using var log = Log.Capture();
        // Two seconds are twice the marking duration. The missing renderer has to be passed over
        // quietly, without an error in the log.
        m_Host.StepSeconds(2f);
        Assert.Empty(log.Errors);
        Assert.Null(rig.spotting.currentCompetitor);
        Assert.False(rig.marks.handler.IsMarkVisible(rig.bots[0].id));
    }
}
