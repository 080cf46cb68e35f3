using Engine;
using Fennick;
using Fennick.Backend;
using Fennick.Configs;
using Fennick.Configs.Containers;
using Fennick.Location;
using Fennick.Tutorial;
using Game.Tests.Backend.Client;
using Game.Tests.Data;
using Game.Tests.Events;
using Game.Tests.UI;
using SOEvents;
using Varnex.Local.Matches;
using Varnex.Local.Server;
using EState = Fennick.Configs.CharacterSelectionState.ECharacterSelectionState;

namespace Game.Tests.Menu.Lobby;

/// <summary>
/// A new account's play on the embedded backend: before the first tutorial it asks for a training match, and once the
/// tutorial was started (and left) its stored progress makes the next play, after a restart, an ordinary one.
/// </summary>
public sealed class TrainingMatchRoundTripTests : IDisposable
{
    private const string Key = "00112233445566778899aabbccddeeff00112233445566778899aabbccddeeff";

    // its catalogue has Farmland's client scenes, so the names built for play are the ones matchmaking sends
    private readonly GameContentScope m_Scope = new("match_setup");
    private readonly EmbeddedBackend m_Backend;
    private readonly RecordingMatchHost m_Matches = new();
    private readonly VarnexSettingsEvent m_Settings = ConfigAsset.Create<VarnexSettingsEvent>();
    private readonly BoolEvent m_Received = ConfigAsset.Create<BoolEvent>();
    private readonly IntEvent[] m_Progress = { ConfigAsset.Create<IntEvent>(), ConfigAsset.Create<IntEvent>(), ConfigAsset.Create<IntEvent>() };
    private readonly BoolEvent m_Training = ConfigAsset.Create<BoolEvent>();
    private readonly BoolEvent m_Training2 = ConfigAsset.Create<BoolEvent>();
    private readonly List<SceneObject> m_Objects = new();
    private VarnexClient? m_Client;

    public TrainingMatchRoundTripTests() => m_Backend = new EmbeddedBackend(m_Scope.host, Key, "training-player", "fennick-training-match");

    public void Dispose()
    {
        m_Backend.Dispose();
        m_Scope.Dispose();
    }

    private SceneObject Inactive(string name)
    {
        var holder = UiKit.Inactive(name);
        m_Objects.Add(holder);
        return holder;
    }

    /// <summary>The persistent progress and the lobby's training flags, then the client; returns once the stored progress is read.</summary>
    private void Start()
    {
        m_Received.value = false;
        var progress = Inactive("TutorialProgress");
        progress.AddComponent<TutorialStates>().Set("m_Settings", m_Settings).Set("m_ReceivedBlobs", m_Received).Set("m_StateEvents", m_Progress);
        progress.SetActive(true);
        var lobby = Inactive("MatchSetup");
        lobby.AddComponent<TrainingBattlesProgress>().Set("m_FirstBattleTutorial", m_Progress[0])
            .Set("m_TrainingBattlesCompleted", m_Training).Set("m_Training2BattlesCompleted", m_Training2);
        lobby.SetActive(true);
        m_Client = m_Backend.StartClient(new BackendOptions { DataDirectory = m_Backend.Dir, FlushDelayMillis = 10 }, _ => { }, m_Matches,
            c => c.m_VarnexSettings = m_Settings);
        m_Scope.host.Step();
        m_Backend.StepUntil(() => m_Received.value, "the stored tutorial progress");
    }

    private void Restart()
    {
        m_Client!.Quit();
        SceneObject.Destroy(m_Client.sceneObject);
        foreach (var holder in m_Objects)
            SceneObject.Destroy(holder);
        m_Objects.Clear();
        m_Scope.host.Step();
        // a fresh start of the game: the flags and the progress hold their content values until the account's progress is read
        foreach (var channel in m_Progress)
            channel.value = 0;
        (m_Training.value, m_Training2.value) = (false, false);
        Start();
    }

    /// <summary>Play with one bot on Farmland through matchmaking: the map and skill the match server got, and the client scene.</summary>
    private (string Map, string? Skill, string ServerScene, string ClientScene, bool Night) Play()
    {
        m_Matches.Ticket = null;
        ObserveMatchmaking.ResetForTests();
        var rig = new PlayRig(1, m_Training, m_Training2, ConfigAsset.Create<ClientTrainingConfigs>());
        var (client, endpoint) = (rig.ClientScene, rig.Endpoint);
        m_Objects.Add(rig.Root);
        rig.Root.SetActive(true);
        m_Scope.host.Step();

        rig.Play.Raise();
        // the catalogue answers in a later frame, the backend on its worker
        m_Backend.StepUntil(() =>
        {
            Fennick.Utils.Async.InvokeActions();
            return !string.IsNullOrEmpty(client.value) && endpoint.value.m_Defined && m_Matches.Ticket != null;
        }, "the match found");
        return (m_Matches.Ticket!.Map, m_Matches.Ticket.Skill, rig.ServerScene.value, client.value, rig.Night.value);
    }

    [Fact]
    public void ANewAccountPlaysATrainingMatchUntilItsFirstTutorialWasStartedAndLeftAndThenAnOrdinaryOne()
    {
        // whatever the flags held before, a new account's progress says the training battles are still to come
        (m_Training.value, m_Training2.value) = (true, true);
        Start();
        Assert.Equal(new[] { 0, 0, 0 }, m_Progress.Select(c => c.value));
        Assert.False(m_Training.value || m_Training2.value, "a new account has done its training battles");

        var first = Play();
        // the second training's skill; the day scene even when the server's clock is at night
        Assert.Equal(("Farmland", "Training2", "Farmland_Training2", "Farmland_Easy"), (first.Map, first.Skill, first.ServerScene, first.ClientScene));

        // the tutorial's first step stores "started"; leaving it there keeps that
        m_Received.value = false;
        m_Progress[0].value = TrainingBattlesProgress.k_Started;
        m_Backend.StepUntil(() => m_Received.value, "the written tutorial progress");
        Restart();

        Assert.Equal(TrainingBattlesProgress.k_Started, m_Progress[0].value);
        Assert.True(m_Training.value && m_Training2.value, "the stored progress leaves the training battles undone");
        var second = Play();
        Assert.Equal(("Farmland", "Easy", "Farmland_Easy"), (second.Map, second.Skill, second.ServerScene));
        Assert.Equal(second.Night ? "Farmland_Night_Easy" : "Farmland_Easy", second.ClientScene);
    }

    [Theory]
    [InlineData(TrainingBattlesProgress.k_NotStarted, false)]
    [InlineData(TrainingBattlesProgress.k_Started, true)]
    [InlineData(TrainingBattlesProgress.k_Finished, true)]
    public void BothTrainingFlagsFollowTheFirstTutorialsProgress(int progress, bool done)
    {
        var lobby = Inactive("MatchSetup");
        m_Progress[0].value = progress;
        (m_Training.value, m_Training2.value) = (!done, !done);
        lobby.AddComponent<TrainingBattlesProgress>().Set("m_FirstBattleTutorial", m_Progress[0])
            .Set("m_TrainingBattlesCompleted", m_Training).Set("m_Training2BattlesCompleted", m_Training2);
        lobby.SetActive(true);
        Assert.Equal((done, done), (m_Training.value, m_Training2.value));

        // a later read of another account's progress moves them back
        m_Progress[0].value = done ? TrainingBattlesProgress.k_NotStarted : TrainingBattlesProgress.k_Finished;
        Assert.Equal((!done, !done), (m_Training.value, m_Training2.value));
    }
}
