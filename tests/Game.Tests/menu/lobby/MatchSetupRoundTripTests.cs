using Engine;
using Fennick;
using Fennick.Backend;
using Fennick.Configs;
using Fennick.Configs.Containers;
using Fennick.Location;
using Fennick.UI.MainMenu;
using Game.Tests.Backend.Client;
using Game.Tests.Backend.EconomyCommands;
using Game.Tests.Events;
using Game.Tests.UI;
using SOEvents;
using Varnex.Local.Matches;
using EState = Fennick.Configs.CharacterSelectionState.ECharacterSelectionState;

namespace Game.Tests.Menu.Lobby;

/// <summary>The lobby's match setup, play and nation choice through the game's client to the embedded backend.</summary>
public sealed class MatchSetupRoundTripTests : EmbeddedEconomyTest
{
    public MatchSetupRoundTripTests()
        : base("setup-player", "fennick-embedded-setup")
    {
    }

    private sealed class RecordingHost : IMatchHost
    {
        public volatile MatchTicket? Ticket;

        public MatchPlacement? Place(MatchTicket ticket)
        {
            Ticket = ticket;
            return new MatchPlacement("127.0.0.1", 45678, "session-1");
        }

        public void Cancel(string playerId)
        {
        }
    }

    private static CustomConfigAssetEvent Channel(CustomConfigAsset? value)
    {
        var channel = ConfigAsset.Create<CustomConfigAssetEvent>();
        channel.value = value!;
        return channel;
    }

    [Fact]
    public void ConfirmingSendsTheLocationWhichTheStoredMatchSetupHoldsAfterARestart()
    {
        Start();
        Patch("{\"locations\": {\"Glacier\": {\"pst\": 2}}}");
        var glacier = ConfigAsset.Create<LocationType>("Glacier");
        var farmland = ConfigAsset.Create<LocationType>("Farmland");
        var type = ConfigAsset.Create<Fennick.Configs.MatchType>("DuelMatch");
        var mode = ConfigAsset.Create<ModeType>("RatingMode");
        var current = Channel(farmland);
        var confirm = ConfigAsset.Create<SOEvent>("Confirm");
        var root = UiKit.Inactive("MatchButton");
        root.AddComponent<ActiveMatchDisplay>().Set("m_CurrentLocation", current).Set("m_CurrentMatchMode", Channel(null))
            .Set("m_PendingMatchMode", Channel(mode)).Set("m_CurrentMatchType", Channel(null)).Set("m_PendingMatchType", Channel(type))
            .Set("m_PendingLocationEvent", Channel(glacier)).Set("m_OnConfirmLocation", confirm);
        root.SetActive(true);
        Host.Step();

        confirm.Raise();
        Confirmed("setlocation");
        Restart();

        Assert.Same(glacier, current.value);
        Assert.Equal("Glacier", m_documents[0].mtchStp?.loc);
        Assert.False(m_client.m_ShowRollbackPopup.value);
    }

    [Fact]
    public void PlayReachesTheFoundServerWithTheMapBuiltHereAndNightFromTheSharedCycle()
    {
        var host = new RecordingHost();
        Varnex.Local.LocalExports.UseMatchHost(host);
        try
        {
            Start();
            ObserveMatchmaking.ResetForTests();
            var bot = ConfigAsset.Create<CharacterSelectionState>("Bot").Set("m_EnumValue", EState.Bot);
            var slots = ConfigAsset.Create<CharacterSelectionStateEventContainer>();
            slots.Initialize(new[] { bot, bot, null }.Select(s => ConfigAsset.Create<CharacterSelectionStateEvent>().Set("m_RuntimeValue", s)).ToArray());
            var play = ConfigAsset.Create<SOEvent>();
            var request = ConfigAsset.Create<SOEvent>();
            var server = ConfigAsset.Create<StringEvent>();
            var client = ConfigAsset.Create<StringEvent>();
            var night = ConfigAsset.Create<BoolEvent>();
            var done = ConfigAsset.Create<BoolEvent>();
            done.value = true;
            var root = UiKit.Inactive("Play");
            root.AddComponent<LocationSwitcher>().Set("m_SwitchSceneEvent", play).Set("m_LocationSelectionEvent", Channel(ConfigAsset.Create<LocationType>("Farmland")))
                .Set("m_CharacterContainer", slots).Set("m_BotType", bot).Set("m_TrainingBattlesCompleted", done).Set("m_Training2BattlesCompleted", done)
                .Set("m_ReceivedServerNight", night).Set("m_SceneNameFull", server).Set("m_RequestSceneLoad", client).Set("m_RequestMatchmaking", request);
            root.SetActive(true);
            var endpoint = ConfigAsset.Create<EndpointEvent>();
            var finder = root.AddComponent<MatchFinder>();
            (finder.m_SceneName, finder.m_SceneNight, finder.m_GameServerEndpoint, finder.m_RequestMatchMaking) = (server, night, endpoint, request);
            (finder.m_PlayerSessionId, finder.m_ConnectionState, finder.m_MatchFound) = (ConfigAsset.Create<StringEvent>(), ConfigAsset.Create<IntEvent>(), ConfigAsset.Create<SOEvent>());
            Host.Step();

            play.Raise();
            for (int i = 0; i < 5 && string.IsNullOrEmpty(server.value); i++)
                Host.Step();
            EmbeddedBackend.Drain(() => !string.IsNullOrEmpty(client.value), "the start answer");
            long now = Fennick.Utils.Time.GetCurrentTimeMillis();
            EmbeddedBackend.Drain(() => endpoint.value.m_Defined, "the match server");

            // no catalogue to find the client scene in: the fallback map, whose location and skill the backend hands the match server
            Assert.Equal("Farmland_Hard", server.value);
            Assert.Equal(("Farmland", "Hard"), (host.Ticket?.Map, host.Ticket?.Skill));
            Assert.Equal(("127.0.0.1", 45678), (endpoint.value.m_Host, endpoint.value.m_Port));
            // Farmland: 180 s of day, then 120 s of night, from no offset (the lobby's timings, shared with the backend)
            bool expectedNight = (now + 300_000) % 300_000 >= 180_000;
            Assert.Equal(expectedNight ? "Farmland_Night_Normal" : "Farmland_Normal", client.value);
        }
        finally
        {
            Varnex.Local.LocalExports.UseMatchHost(null);
        }
    }

    [Fact]
    public void ChoosingANationLeavesNoRollback()
    {
        Start();
        Patch("{\"nations\": {\"unlockOrder\": [\"USA\"], \"unlocks\": {\"USSR\": {\"pst\": 3}, \"Germany\": {\"pst\": 1}}}}");
        var unlocked = ConfigAsset.Create<StringContainer>();
        unlocked.Initialize(new[] { "USA" });
        var available = ConfigAsset.Create<StringContainer>();
        available.Initialize(new[] { "USSR", "Germany" });
        var selected = ConfigAsset.Create<StringEvent>();
        selected.value = "USSR";
        var root = UiKit.Inactive("NationChoice");
        var setup = root.AddComponent<NationSelectionSetup>().Set("m_UnlockedNations", unlocked).Set("m_AvailableNations", available)
            .Set("m_SelectedNation", selected);
        root.SetActive(true);
        Host.Step();

        setup.SendNationToServer();
        Confirmed("purchasenation");
        Restart();

        Assert.Equal(new[] { "USA", "USSR" }, m_documents[0].nations?.unlockOrder);
    }
}
