/*
 * Runs lobby components against the embedded backend, so that a choice is followed from the click
 * to the stored document or the found match server. Two tests patch the player's document, trigger
 * the component, wait for the command to be confirmed and restart, then read the document back.
 * The play test uses a recording match host instead and waits for the answers of the backend one
 * after the other. Start has to come before any patch or component, and the static match host is
 * removed again at the end.
 */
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

    /// <summary>
    /// Makes an event asset that already holds a value. Null is allowed and stands for a current
    /// type or mode that has not been chosen yet.
    /// </summary>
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
        // Gives Glacier the state 2, the value an unlock sends, before the location is chosen.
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
        // Waits for the command before the restart; without it the restart could come before the
        // location was stored.
        Confirmed("setlocation");
        Restart();

        // The local event took the pending location on confirming. The document checked next shows
        // that the backend kept it too.
        Assert.Same(glacier, current.value);
        Assert.Equal("Glacier", m_documents[0].mtchStp?.loc);
        Assert.False(m_client.m_ShowRollbackPopup.value);
    }

    [Fact]
    public void PlayReachesTheFoundServerWithTheMapBuiltHereAndNightFromTheSharedCycle()
    {
        var host = new RecordingMatchHost();
        Varnex.Local.LocalExports.UseMatchHost(host);
        try
        {
            Start();
            // Matchmaking keeps state outside this instance, so it is cleared before the rig can
            // start a search.
            ObserveMatchmaking.ResetForTests();
            var done = ConfigAsset.Create<BoolEvent>();
            done.value = true;
            var rig = new PlayRig(2, done, done);
            var (server, client, endpoint) = (rig.ServerScene, rig.ClientScene, rig.Endpoint);
            rig.Root.SetActive(true);
            Host.Step();

            rig.Play.Raise();
            // The server scene is named locally within a few host steps. The client scene and the
            // endpoint depend on the backend and are waited for with Drain.
            for (int i = 0; i < 5 && string.IsNullOrEmpty(server.value); i++)
                Host.Step();
            EmbeddedBackend.Drain(() => !string.IsNullOrEmpty(client.value), "the start answer");
            // Read between the two waits, close to the start answer that decided on day or night.
            // A reading after the second wait could fall into the next phase.
            long now = Fennick.Utils.Time.GetCurrentTimeMillis();
            EmbeddedBackend.Drain(() => endpoint.value.m_Defined, "the match server");

            // no catalogue to find the client scene in: the fallback map, whose location and skill the backend hands the match server
            Assert.Equal("Farmland_Hard", server.value);
            Assert.Equal(("Farmland", "Hard"), (host.Ticket?.Map, host.Ticket?.Skill));
            Assert.Equal(("127.0.0.1", 45678), (endpoint.value.m_Host, endpoint.value.m_Port));
            // Farmland: 180 s of day, then 120 s of night, from no offset (the lobby's timings, shared with the backend)
            bool expectedNight = (now + 300_000) % 300_000 >= 180_000;
            // The cycle lasts 300 s. A remainder of 200,000 ms is past the 180,000 ms of day and
            // expects the night scene; 100,000 ms expects the day scene.
            Assert.Equal(expectedNight ? "Farmland_Night_Normal" : "Farmland_Normal", client.value);
        }
        finally
        {
            // The host is static, so it is removed even when a wait or an assertion fails.
            Varnex.Local.LocalExports.UseMatchHost(null);
        }
    }

    [Fact]
    public void ChoosingANationLeavesNoRollback()
    {
        Start();
        // The document and the two containers below describe the same situation: USA is open, USSR
        // and Germany can be chosen.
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

        // Read after the restart, so the order comes from the stored document. The chosen nation
        // is added behind the one already open.
        Assert.Equal(new[] { "USA", "USSR" }, m_documents[0].nations?.unlockOrder);
    }
}
