/*
 * Checks two components that listen to event assets: one sends the player back to the menu, the
 * other decides whether a match may load while the menu stays. Each is added to an inactive
 * object, given its events and then activated, so activation finds the events in place. The tests
 * write to the input events and read the output event, without stepping frames.
 */
using Engine;
using Fennick;
using Game.Tests.Events;
using SOEvents;

namespace Game.Tests.Data.Scenes;

public class ReturnAndMultiLoadTests : IDisposable
{
    private readonly HeadlessHost m_Host = new();

    /// <summary>
    /// xUnit creates and disposes one instance per test, so the host is reset between theory rows
    /// as well.
    /// </summary>
    public void Dispose() => m_Host.Reset();

    private sealed class ReturnRig
    {
        public readonly SOEvent schedule = ConfigAsset.Create<SOEvent>();
        public readonly BoolEvent results = ConfigAsset.Create<BoolEvent>();
        public readonly BoolEvent inProgress = ConfigAsset.Create<BoolEvent>();
        public readonly SOEvent force = ConfigAsset.Create<SOEvent>();
        /// <summary>
        /// Counts raises of the force event, which is how the component asks for the return.
        /// </summary>
        public int returns;

        public ReturnRig()
        {
            force.Register(() => returns++);
            var owner = new SceneObject("return");
            owner.SetActive(false);
            owner.AddComponent<ReturnMainMenu>().Set("m_ScheduleReturn", schedule)
                .Set("m_MatchResultsReceived", results).Set("m_MatchInProgress", inProgress).Set("m_ForceReturn", force);
            owner.SetActive(true);
        }
    }

    [Fact]
    public void AReturnDuringTheMatchFiresAtOnce()
    {
        var rig = new ReturnRig();
        rig.inProgress.value = true;
        rig.schedule.Raise();
        Assert.Equal(1, rig.returns);
    }

    [Fact]
    public void AReturnAfterTheMatchWaitsForTheResultsAndIsSpentOnceRaised()
    {
        var rig = new ReturnRig();
        // No match is in progress here, so the schedule is only remembered until the results
        // arrive.
        rig.schedule.Raise();
        Assert.Equal(0, rig.returns);
        rig.inProgress.value = false;
        Assert.Equal(0, rig.returns);
        rig.results.value = true;
        Assert.Equal(1, rig.returns);

        // the next match is not sent back by the old schedule
        rig.results.value = false;
        // The schedule was used up by the first return, so neither the start of a match, written
        // twice, nor new results may raise the event again.
        rig.inProgress.value = true;
        rig.inProgress.value = true;
        rig.results.value = true;
        Assert.Equal(1, rig.returns);
    }

    /// <summary>
    /// The rows after the second each change one input of that passing row (4, false, true, false,
    /// 3), so a failure points at a single condition. States 1 and 4 pass; 0, 2, 3 and 5 do not.
    /// </summary>
    [Theory]
    // connection state, tutorial loading, menu active, battle active, match count, available
    [InlineData(1, false, true, false, 1, true)]
    [InlineData(4, false, true, false, 3, true)]
    [InlineData(4, true, true, false, 3, false)]
    [InlineData(4, false, true, true, 3, false)]
    [InlineData(4, false, true, false, 0, false)]
    [InlineData(4, false, false, false, 3, false)]
    [InlineData(0, false, true, false, 3, false)]
    [InlineData(2, false, true, false, 3, false)]
    [InlineData(3, false, true, false, 3, false)]
    [InlineData(5, false, true, false, 3, false)]
    public void MultiLoadIsAllowedOnlyWhileSearchingOrReconnectingFromTheMenuAfterAMatch(
        int state, bool tutorial, bool menu, bool battle, int matches, bool available)
    {
        var recheck = ConfigAsset.Create<SOEvent>();
        var reset = ConfigAsset.Create<SOEvent>();
        var connection = ConfigAsset.Create<IntEvent>();
        var result = ConfigAsset.Create<BoolEvent>();
        var count = ConfigAsset.Create<IntEvent>();
        count.value = matches;
        var menuActive = ConfigAsset.Create<BoolEvent>();
        menuActive.value = menu;
        var battleActive = ConfigAsset.Create<BoolEvent>();
        battleActive.value = battle;
        var tutorialLoading = ConfigAsset.Create<BoolEvent>();
        tutorialLoading.value = tutorial;
        var owner = new SceneObject("checker");
        owner.SetActive(false);
        owner.AddComponent<MultiLoadChecker>().Set("m_RequestRecheck", recheck).Set("m_ResetMultiload", reset)
            .Set("m_MainMenuSceneActive", menuActive).Set("m_BattleSceneActive", battleActive).Set("m_MatchCount", count)
            .Set("m_TutorialSceneLoading", tutorialLoading).Set("m_GameConnectionState", connection).Set("m_MultiLoadAvailable", result);
        owner.SetActive(true);
        int writes = 0;
        // Registered after activation, so a write made while the component starts is not counted.
        result.Register(() => writes++);

        connection.value = state;
        Assert.Equal(available, result.value);
        recheck.Raise();
        Assert.Equal(available, result.value);
        // One write for the connection change and one for the recheck. Both are expected even when
        // the result stays false, so listeners are told without a change of value.
        Assert.Equal(2, writes);
        // Reset turns the result off even in the rows where the inputs still allow it.
        reset.Raise();
        Assert.False(result.value);
    }
}
