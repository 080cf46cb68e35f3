/*
 * Builds the object that the match tests drive: a GameClient with its serializer, recording view
 * and pinger, all wired to config-asset channels held in the fields. The constructor fills the
 * values the client needs and then calls AddClient, which wires the components while inactive and
 * activates them at the end. Tests raise input channels, publish a seat with Authorise, and read
 * the outcome from the channels or from View.calls. NextScene adds another client on the same
 * channels, so whatever one client writes there the other can see.
 */
using Engine;
using Fennick;
using Fennick.Configs.DataTypes.Variables;
using Fennick.Configs;
using Fennick.DataTransfer;
using Fennick.TestFixtures.Match;
using Game.Tests.Events;
using SOEvents;

namespace Game.Tests.Match.Client;

/// <summary>A match-client object with its serializer and pinger, wired to fresh channels.</summary>
internal sealed class MatchScene
{
    public readonly StringEvent Session = ConfigAsset.Create<StringEvent>("Session");
    public readonly StringEvent Player = ConfigAsset.Create<StringEvent>("Player");
    public readonly EndpointEvent Endpoint = ConfigAsset.Create<EndpointEvent>();
    public readonly GameClientAuth Auth = ConfigAsset.Create<GameClientAuth>();
    public readonly IntEvent ConnectionState = ConfigAsset.Create<IntEvent>("ConnectionState");
    public readonly Vector3Event InputDelta = ConfigAsset.Create<Vector3Event>();
    public readonly FloatEvent InputZoom = ConfigAsset.Create<FloatEvent>();
    public readonly BoolEvent Shot = ConfigAsset.Create<BoolEvent>();
    public readonly Fennick.Configs.DataTypes.Events.GameEvent ReloadEvent = ConfigAsset.Create<Fennick.Configs.DataTypes.Events.GameEvent>();
    /// <summary>
    /// The idle and recoil steps are the deviations that swipe and shot entries report. Tests write
    /// m_ProgressableStep directly before raising an input channel.
    /// </summary>
    public readonly ProgressableStepVariable Idle = ConfigAsset.Create<ProgressableStepVariable>();
    public readonly ProgressableStepVariable Recoil = ConfigAsset.Create<ProgressableStepVariable>();
    public readonly FloatEvent Sensitivity = ConfigAsset.Create<FloatEvent>();
    /// <summary>
    /// One instance serves both the serializer and the pinger, so the two have to be given the same
    /// asset for a pong to reach the pinger.
    /// </summary>
    public readonly Pong Pong = ConfigAsset.Create<Pong>();
    public readonly BoolEvent Alive = ConfigAsset.Create<BoolEvent>("Alive");
    public readonly BoolEvent Injured = ConfigAsset.Create<BoolEvent>("Injured");
    public readonly BoolEvent Respawning = ConfigAsset.Create<BoolEvent>("Respawning");
    public readonly BoolEvent Marked = ConfigAsset.Create<BoolEvent>("Marked");
    public readonly BoolEvent FirstSpawn = ConfigAsset.Create<BoolEvent>("FirstSpawn");
    public readonly BoolEvent Forced = ConfigAsset.Create<BoolEvent>("Forced");
    public readonly LongEvent KilledEnemies = ConfigAsset.Create<LongEvent>("KilledEnemies");
    public readonly IntEvent BattleCounter = ConfigAsset.Create<IntEvent>("BattleCounter");
    public readonly FloatEvent RespawnDuration = ConfigAsset.Create<FloatEvent>("RespawnDuration");
    public readonly IntEvent Meds = ConfigAsset.Create<IntEvent>("Meds");
    public readonly SOEvent ConsumeMeds = ConfigAsset.Create<SOEvent>("ConsumeMeds");
    public readonly IdleData IdleSteps = ConfigAsset.Create<IdleData>();
    public readonly RecoilData RecoilSteps = ConfigAsset.Create<RecoilData>();
    public readonly MatchRewardsData Rewards = ConfigAsset.Create<MatchRewardsData>();
    public readonly BoolEvent RewardsReceived = ConfigAsset.Create<BoolEvent>("RewardsReceived");
    public readonly EnumType Nations = ConfigAsset.Create<EnumType>("Nations");
    public readonly CharacterPostureContainer Postures = ConfigAsset.Create<CharacterPostureContainer>("Postures");
    public readonly Fennick.Configs.DataTypes.Events.CharacterPostureEvent ActivePosture = ConfigAsset.Create<Fennick.Configs.DataTypes.Events.CharacterPostureEvent>();
    public readonly Fennick.Configs.DataTypes.Events.Vector3Event CameraRotation = ConfigAsset.Create<Fennick.Configs.DataTypes.Events.Vector3Event>();
    public readonly Fennick.Configs.DataTypes.Events.SpawnEvent Spawn = ConfigAsset.Create<Fennick.Configs.DataTypes.Events.SpawnEvent>();
    public readonly Fennick.Configs.DataTypes.Events.RotationLimitsEvent RotationLimits = ConfigAsset.Create<Fennick.Configs.DataTypes.Events.RotationLimitsEvent>();
    public readonly AidkitContainer AidKits = MakeAidKits();
    /// <summary>
    /// The view, client, serializer and pinger of the first AddClient call. NextScene does not
    /// replace them, so they keep pointing at the first scene's object.
    /// </summary>
    public readonly RecordingMatchView View;
    public readonly GameClient Client;
    public readonly ClientSerializer Serializer;
    public readonly Pinger Pinger;

    public MatchScene()
    {
        // The auth asset gets its three channels before AddClient, because activation there may
        // already read them.
        Auth.Set("m_PlayerSessionId", Session).Set("m_PlayerId", Player).Set("m_Endpoint", Endpoint);
        // The state before any connection. The tests expect 0 once a match is running and 1 after
        // a loss.
        ConnectionState.value = -1;
        // Two made-up nations are enough where messages are built by hand; tests on the local
        // match server put its nation names here before connecting.
        Nations.m_EnumValues = ["Nordia", "Sudland"];
        Meds.value = 3;
        Sensitivity.value = 1.5f;
        // Only these two postures are in the container; a test that needs another state has to add
        // it.
        Postures.m_PostureData = [Posture(Fennick.FlatBuffers.PostureState.Standing), Posture(Fennick.FlatBuffers.PostureState.Kneeling)];
        (Client, Serializer, View, Pinger) = AddClient();
        // the local player's channels, read back as calls: the spawn when raised, with the posture and camera rotation then
        Spawn.RegisterListener(spawn => View.calls.Add(
            $"Channels.Spawn({spawn.m_Position},{spawn.m_Posture?.m_PostureState},{CameraRotation.value},{ActivePosture.value?.m_PostureState})"));
        // Goes into the same list as the view's own calls, so a test can check the order of
        // channel raises and view calls together.
        RotationLimits.RegisterListener(limits => View.calls.Add($"Channels.RotationLimits({limits.m_Min},{limits.m_Max})"));
    }

    /// <summary>The client of the next match scene on the same channels, as a new search loads one.</summary>
    public GameClient NextScene() => AddClient().Client;

    /// <summary>
    /// Makes a new object with its own serializer, view and pinger on each call, but reuses the
    /// channel assets. All components share one object, and the order is fixed: deactivate, add and
    /// wire, activate.
    /// </summary>
    private (GameClient Client, ClientSerializer Serializer, RecordingMatchView View, Pinger Pinger) AddClient()
    {
        var root = new SceneObject("GameClient");
        root.SetActive(false); // wired before Awake and OnEnable, as content would be
        // Set assigns a field by its name and returns the component, which allows the chain. The
        // names are plain strings, so renaming a field in the component means changing it here as
        // well.
        var client = root.AddComponent<GameClient>()
            .Set("m_Auth", Auth).Set("m_ConnectionState", ConnectionState).Set("m_InputDelta", InputDelta)
            .Set("m_InputZoomDelta", InputZoom).Set("m_ShootEvent", Shot).Set("m_ReloadEvent", ReloadEvent)
            .Set("m_IdleProgress", Idle).Set("m_RecoilProgress", Recoil)
            .Set("m_PlayerAlive", Alive).Set("m_Injured", Injured).Set("m_Respawning", Respawning).Set("m_PlayerMarked", Marked)
            .Set("m_FirstSpawnReceived", FirstSpawn).Set("m_ForcedRespawnReceived", Forced).Set("m_KilledEnemyCount", KilledEnemies)
            .Set("m_BattleCounter", BattleCounter).Set("m_RespawnDuration", RespawnDuration).Set("m_EquippedMedsCount", Meds)
            .Set("m_ConsumeMeds", ConsumeMeds).Set("m_AidKitContainer", AidKits).Set("m_NationEnum", Nations)
            .Set("m_PostureContainer", Postures).Set("m_PlayerActivePosture", ActivePosture).Set("m_CameraRotation", CameraRotation)
            .Set("m_Spawn", Spawn).Set("m_CameraRotationLimits", RotationLimits);
        var serializer = root.AddComponent<ClientSerializer>().Set("m_Pong", Pong).Set("m_RotationSensitivity", Sensitivity)
            .Set("m_PlayerIdleSteps", IdleSteps).Set("m_PlayerRecoilSteps", RecoilSteps).Set("m_MatchRewards", Rewards);
        // Ties the rewards asset to the flag that tests wait on. A further client sets the same
        // channel again, which changes nothing.
        Rewards.Set("m_Received", RewardsReceived);
        var view = root.AddComponent<RecordingMatchView>();
        var pinger = root.AddComponent<Pinger>().Set("m_Pong", Pong);
        // Awake and OnEnable run from here on, so every component and field has to be in place by
        // now; one wired later would be missing when listeners are registered.
        root.SetActive(true);
        return (client, serializer, view, pinger);
    }

    /// <summary>
    /// Gives a new asset named after its state, for example "Standing", so it can be told apart by
    /// name as well as by m_PostureState.
    /// </summary>
    private static CharacterPosture Posture(Fennick.FlatBuffers.PostureState state)
    {
        var posture = ConfigAsset.Create<CharacterPosture>(state.ToString());
        posture.m_PostureState = state;
        return posture;
    }

    /// <summary>
    /// Player and session are assigned before the endpoint, so that a listener to the endpoint
    /// already finds both. The new endpoint object also replaces one that a test has marked as
    /// undefined.
    /// </summary>
    public void Authorise(string host, int port, string player = "player-1", string session = "session-1")
    {
        Player.value = player;
        Session.value = session;
        Endpoint.value = new EndpointEvent.Endpoint(host, port);
    }

    /// <summary>Five slots with the instant heals 30, 40, 50, 60 and 70, two kits in each.</summary>
    private static AidkitContainer MakeAidKits()
    {
        var container = ConfigAsset.Create<AidkitContainer>("AidKits");
        // The counts sit in an asset of their own, which must exist before its array can be
        // assigned.
        container.m_AidKitAmmounts = ConfigAsset.Create<CountContainer>();
        container.m_AidKitAmmounts.m_CountContainer = new Count[5];
        container.m_AidKitStats = new AidKit[5];
        container.m_AidKitIds = new StringEvent[5];
        // The three arrays run in parallel: index i is the same slot in counts, stats and ids, so
        // each pass has to fill all of them.
        for (int i = 0; i < 5; i++)
        {
            container.m_AidKitAmmounts.m_CountContainer[i] = ConfigAsset.Create<Count>();
            container.m_AidKitAmmounts.m_CountContainer[i].count = 2;
            container.m_AidKitStats[i] = ConfigAsset.Create<AidKit>();
            // Every slot heals a different amount, from 30 at i = 0 to 30 + 10 * 4 = 70 at i = 4,
            // so the healed amount tells which slot was used.
            container.m_AidKitStats[i].m_InstantHealth = 30 + 10 * i;
            container.m_AidKitIds[i] = ConfigAsset.Create<StringEvent>();
        }
        return container;
    }
}
