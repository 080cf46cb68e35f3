/*
 * Drives MatchFinder through whole matchmaking searches against a fake backend. The constructor
 * wires the finder's channels, starts it and scripts successful answers to the start and stop
 * commands. A test raises m_RequestMatchMaking, delivers the command's answer with Answer(), and
 * pushes status events through the fake subscription. It then checks the channels, the commands
 * sent and the subscription instances still alive. m_states collects the connection states and
 * m_raised the names of the raised events, both in order.
 */
using Engine;
using Fennick;
using Fennick.Backend;
using Fennick.Configs;
using MatchType = Fennick.Configs.MatchType;
using Fennick.TestFixtures.Backend;
using Game.Tests.Backend.Commands;
using SOEvents;

namespace Game.Tests.Backend.Matchmaking;

public class MatchFinderTests : BackendCommandTest
{
    private readonly HeadlessHost m_host = new();
    private readonly MatchFinder m_finder;
    private readonly List<int> m_states = new();
    private readonly List<string> m_raised = new();

    public MatchFinderTests()
    {
        // The matchmaking state is static, so it is cleared before the finder exists; otherwise an
        // earlier test's observation or pending data could leak into this one.
        ObserveMatchmaking.ResetForTests();
        VarnexMatchmaking.ClearPendingData();
        var holder = new SceneObject("MatchFinder");
        // Kept inactive until the channels below are assigned, because the component should not
        // start without them.
        holder.SetActive(false);
        m_finder = holder.AddComponent<MatchFinder>();
        m_finder.m_SceneName = ConfigAsset.Create<StringEvent>();
        m_finder.m_SceneName.value = "Farmland";
        var match = ConfigAsset.Create<MatchType>();
        match.m_MatchType = EMatchType.Domination;
        var mode = ConfigAsset.Create<ModeType>();
        mode.m_ModeType = EModeType.Rating;
        m_finder.m_CurrentMatchTypeEvent = ConfigAsset.Create<CustomConfigAssetEvent>();
        m_finder.m_CurrentMatchTypeEvent.value = match;
        m_finder.m_CurrentMatchModeEvent = ConfigAsset.Create<CustomConfigAssetEvent>();
        m_finder.m_CurrentMatchModeEvent.value = mode;
        m_finder.m_PlayerSessionId = ConfigAsset.Create<StringEvent>();
        m_finder.m_GameServerEndpoint = ConfigAsset.Create<EndpointEvent>();
        m_finder.m_SceneNight = ConfigAsset.Create<BoolEvent>();
        m_finder.m_ReturnToMainMenu = Named<SOEvent>("return");
        m_finder.m_ConnectionState = ConfigAsset.Create<IntEvent>();
        // Set before the listener is registered, so this 3 is not recorded in m_states. Tests that
        // end a search expect the state to be 3 again.
        m_finder.m_ConnectionState.value = 3;
        m_finder.m_ConnectionState.Register(() => m_states.Add(m_finder.m_ConnectionState.value));
        m_finder.m_RequestMatchMaking = ConfigAsset.Create<SOEvent>();
        m_finder.m_StopMatchMaking = ConfigAsset.Create<SOEvent>();
        m_finder.m_MatchFound = Named<SOEvent>("found");
        m_finder.m_LookingForMatch = ConfigAsset.Create<BoolEvent>();
        holder.SetActive(true);
        m_host.Step();
        Fake.Script("startmatchmaking", FakeAnswer.Success("{\"code\": 0, \"night\": true}"));
        Fake.Script("stopmatchmaking", FakeAnswer.Success("{\"code\": 0}"));
    }

    public override void Dispose()
    {
        ObserveMatchmaking.ResetForTests();
        m_host.Reset();
        base.Dispose();
    }

    /// <summary>
    /// A pushed event reaches the finder only when the library is pumped, so the tests follow a
    /// push with Answer() or Pump().
    /// </summary>
    private void Push(string json) => Fake.PushSubscriptionEvent(ObserveMatchmakingFactory.Channel, json);

    /// <summary>
    /// Evaluated anew at each use, so it shows the instances alive at that moment. An object taken
    /// from it stays readable after it dies, which the second-search test relies on.
    /// </summary>
    private IReadOnlyList<FakeObject> LiveInstances => Fake.Objects(FakeObjectKind.SubscriptionInstance).Where(o => o.Alive).ToArray();

    private EndpointEvent.Endpoint Endpoint => m_finder.m_GameServerEndpoint.value;

    [Fact]
    public void TheStatusesLeadToTheFoundServerAndTheObservationEnds()
    {
        m_finder.m_RequestMatchMaking.Raise();
        var start = Fake.Sends.Single(s => s.Name == "startmatchmaking");
        // The payload is compared as exact text, including the indentation. The Rating mode and
        // the Domination match set in the constructor both appear as 1, and the map is the scene
        // name.
        Assert.Equal("{\n  \"mode\": 1,\n  \"match\": 1,\n  \"map\": \"Farmland\",\n  \"empty\": false\n}", start.Payload);
        Assert.True(m_finder.m_LookingForMatch.value);
        // The observation is already open before the start command has been answered.
        Assert.Equal(new object?[] { "{}" }, (List<object?>)LiveInstances.Single().Get("Updates")!);
        Answer();
        Assert.True(m_finder.m_SceneNight.value);
        Assert.False(m_finder.m_LookingForMatch.value);
        // Drops the states of the start phase, so that only the pushes below are compared.
        m_states.Clear();

        Push("{\"status\": 4}");
        Push("{\"status\": 5}");
        Push("{\"status\": 6}");
        Push("{\"ip\": \"127.0.0.1\", \"port\": 7777, \"sess\": \"s-1\", \"status\": 0}");
        Answer();

        // Four statuses were pushed but the channel notified just twice, so not each status is
        // visible as a state change.
        Assert.Equal(new[] { 5, 0 }, m_states);
        Assert.Equal(("127.0.0.1", 7777, true), (Endpoint.m_Host, Endpoint.m_Port, Endpoint.m_Defined));
        Assert.Equal("s-1", m_finder.m_PlayerSessionId.value);
        Assert.Equal(new[] { "found" }, m_raised);
        Assert.Empty(LiveInstances);
        Assert.False(ObserveMatchmaking.isObserving);
    }

    [Fact]
    public void ATimeoutResendsTheStartAfterAGrowingWaitOnTheSameObservationAndGivesUpInTheEnd()
    {
        m_finder.m_RequestMatchMaking.Raise();
        Answer();
        var resendsAfter = new List<float>();

        // Each round pushes one timeout and measures how long the finder waits before it sends the
        // start again. The wait doubles: rounds 1 to 5 give 1, 2, 4, 8 and 16 seconds.
        for (var timeout = 1; timeout <= MatchFinder.k_MaxTimeoutResends; timeout++)
        {
            Push("{\"status\": 3}");
            Answer();
            var sent = Sent("startmatchmaking");
            var waited = 0f;
            // The 60 s limit ends the loop if no resend comes; the comparison of the waits then
            // fails instead of the test hanging.
            while (Sent("startmatchmaking") == sent && waited < 60f)
            {
                m_host.Step();
                waited += m_host.fixedDelta;
            }
            // The wait is measured in whole fixed steps, so it is rounded to seconds before it is
            // compared.
            resendsAfter.Add(MathF.Round(waited));
            // The resent start has to be answered before the next round pushes its timeout.
            Answer();
        }
        Assert.Equal(new[] { 1f, 2f, 4f, 8f, 16f }, resendsAfter);
        Assert.Single(LiveInstances);

        // With the resends used up, one more timeout ends the search: the observation closes, the
        // return event is raised and the state goes back to 3.
        Push("{\"status\": 3}");
        Answer();

        Assert.Empty(LiveInstances);
        Assert.Contains("return", m_raised);
        Assert.Equal(3, m_finder.m_ConnectionState.value);
    }

    [Fact]
    public void AFailedEventEndsTheSearchWithoutAStopCommandOnceThePlayerIsBeingPlaced()
    {
        m_finder.m_RequestMatchMaking.Raise();
        Answer();
        // Status 6 comes first so that the failure finds the player already being placed, the case
        // in which no stop command is sent.
        Push("{\"status\": 6}");
        Push("{\"status\": 1}");

        Answer();

        Assert.Empty(LiveInstances);
        Assert.Equal(new[] { "return" }, m_raised);
        Assert.False(Endpoint.m_Defined);
        Assert.Equal(3, m_finder.m_ConnectionState.value);
        Assert.Equal(0, Sent("stopmatchmaking"));
    }

    [Fact]
    public void PausingWhileSearchingStopsTheSearch()
    {
        m_finder.m_RequestMatchMaking.Raise();
        Answer();

        // No Answer() follows, so the stop command, the state and the end of the observation must
        // all take effect during the notification itself.
        m_host.NotifyPause(true);

        Assert.Equal(1, Sent("stopmatchmaking"));
        Assert.Equal(3, m_finder.m_ConnectionState.value);
        Assert.Empty(LiveInstances);
    }

    [Fact]
    public void ASecondSearchStopsTheFirstBeforeItStarts()
    {
        m_finder.m_RequestMatchMaking.Raise();
        var first = LiveInstances.Single();

        // The first start is still unanswered here, so the stop between the two starts covers a
        // search that is only just beginning.
        m_finder.m_RequestMatchMaking.Raise();

        Assert.False(first.Alive);
        Assert.Single(LiveInstances);
        Assert.Equal(new[] { "startmatchmaking", "stopmatchmaking", "startmatchmaking" }, Fake.Sends.Select(s => s.Name));
    }

    /// <summary>
    /// The row without a status matters because 0 means a server was found: a missing status read
    /// as 0 would be taken for a result.
    /// </summary>
    [Theory]
    [InlineData("{}")]
    [InlineData("{\"status\": 7}")]
    public void AnEventWithoutAKnownOutcomeChangesNothing(string json)
    {
        m_finder.m_RequestMatchMaking.Raise();
        Answer();
        m_states.Clear();

        Push(json);
        Answer();

        Assert.Empty(m_states);
        Assert.Single(LiveInstances);
    }

    [Fact]
    public void AServerFoundJustBeforeAStopNeverSetsTheEndpointAfterIt()
    {
        m_finder.m_RequestMatchMaking.Raise();
        Answer();
        Push("{\"ip\": \"127.0.0.1\", \"port\": 7777, \"sess\": \"s-1\", \"status\": 0}");
        // Pump is used instead of Answer() so that the found server has left the library but its
        // queued action has not run. The stop comes in between, and InvokeActions then runs the
        // late action, which must no longer set the endpoint or raise an event.
        Pump();

        m_finder.m_StopMatchMaking.Raise();
        Fennick.Utils.Async.InvokeActions();

        Assert.False(Endpoint.m_Defined);
        Assert.Empty(m_raised);
        Assert.Equal(3, m_finder.m_ConnectionState.value);
    }

    [Fact]
    public void AStartRefusedWithFailedEndsTheObservationAndTheSearchFlag()
    {
        // Replaces the constructor's script for this command. The command itself succeeds; the
        // refusal is the code 1 inside its answer, which also becomes the connection state.
        Fake.Script("startmatchmaking", FakeAnswer.Success("{\"code\": 1}"));

        m_finder.m_RequestMatchMaking.Raise();
        Answer();

        Assert.Equal(1, m_finder.m_ConnectionState.value);
        Assert.False(m_finder.m_LookingForMatch.value);
        Assert.Empty(LiveInstances);
    }

    /// <summary>
    /// The rows cover the host and both ends of the port range: ports 0 and 65536 are refused,
    /// while 65535 is accepted further down.
    /// </summary>
    [Theory]
    [InlineData("{\"ip\": \"\", \"port\": 7777, \"status\": 0}")]
    [InlineData("{\"port\": 7777, \"status\": 0}")]
    [InlineData("{\"ip\": \"127.0.0.1\", \"port\": 0, \"status\": 0}")]
    [InlineData("{\"ip\": \"127.0.0.1\", \"port\": 65536, \"status\": 0}")]
    public void APushedEndpointThatIsNoEndpointIsLoggedAndTheSearchGoesOn(string json)
    {
        m_finder.m_RequestMatchMaking.Raise();
        Answer();

        Push(json);
        Answer();
        Assert.False(Endpoint.m_Defined);
        Assert.Single(LiveInstances);
        Assert.Contains(LogLines.Lines, l => l.message.StartsWith("MatchFinder::OnFoundMatchResponse the pushed match server", StringComparison.Ordinal));
        // The bad push left the observation open, so a valid one can still complete the same
        // search.
        Push("{\"ip\": \"127.0.0.1\", \"port\": 65535, \"sess\": \"s\", \"status\": 0}");
        Answer();

        Assert.Equal(65535, Endpoint.m_Port);
    }

    /// <summary>
    /// Creates a channel that adds its name to m_raised whenever it is raised. The named channels
    /// share that list, so it shows which were raised and in what order.
    /// </summary>
    private T Named<T>(string name) where T : SOEvent
    {
        var channel = ConfigAsset.Create<T>();
        channel.Register(() => m_raised.Add(name));
        return channel;
    }
}
