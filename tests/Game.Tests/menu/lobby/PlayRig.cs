/*
 * Takes a test from the lobby's play to a match ticket without a real match server. The
 * constructor puts a location switcher and a match finder on one object and joins them through
 * shared event channels. Raising Play makes the switcher name the scenes and ask for a match; the
 * finder then carries the server scene to the backend, whose match host records the ticket. The
 * caller activates Root first, raises Play and waits for the channels and the ticket to fill.
 */
using Engine;
using Fennick;
using Fennick.Backend;
using Fennick.Configs;
using Fennick.Configs.Containers;
using Fennick.Location;
using Game.Tests.Events;
using Game.Tests.UI;
using SOEvents;
using Varnex.Local.Matches;
using EState = Fennick.Configs.CharacterSelectionState.ECharacterSelectionState;

namespace Game.Tests.Menu.Lobby;

/// <summary>A match host that places every ticket on one made-up server and keeps the last ticket.</summary>
internal sealed class RecordingMatchHost : IMatchHost
{
    /// <summary>
    /// Volatile because the backend works on its own thread while the test polls this field; the
    /// caller sets it to null before a new play, so an old ticket is not taken for the new one.
    /// </summary>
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

/// <summary>
/// The lobby's play on Farmland, inactive until the caller shows it: the location switcher over slots holding the
/// given bots, and the match finder that carries its map to the backend.
/// </summary>
internal sealed class PlayRig
{
    public readonly SOEvent Play = ConfigAsset.Create<SOEvent>();
    public readonly StringEvent ServerScene = ConfigAsset.Create<StringEvent>();
    public readonly StringEvent ClientScene = ConfigAsset.Create<StringEvent>();
    public readonly BoolEvent Night = ConfigAsset.Create<BoolEvent>();
    public readonly EndpointEvent Endpoint = ConfigAsset.Create<EndpointEvent>();
    public readonly SceneObject Root = UiKit.Inactive("Play");

    public PlayRig(int bots, BoolEvent training, BoolEvent training2, ClientTrainingConfigs? configs = null)
    {
        var bot = ConfigAsset.Create<CharacterSelectionState>("Bot").Set("m_EnumValue", EState.Bot);
        var main = ConfigAsset.Create<CharacterSelectionState>("Main").Set("m_EnumValue", EState.Main);
        var slots = ConfigAsset.Create<CharacterSelectionStateEventContainer>();
        // Bots come first, then one main slot, then empty ones: 1 bot gives Bot, Main, null; 0
        // gives Main, null, null; 3 leaves no room for Main.
        slots.Initialize(Enumerable.Range(0, 3).Select(i => i < bots ? bot : i == bots ? main : null)
            .Select(s => ConfigAsset.Create<CharacterSelectionStateEvent>().Set("m_RuntimeValue", s)).ToArray());
        var location = ConfigAsset.Create<CustomConfigAssetEvent>();
        location.value = ConfigAsset.Create<LocationType>("Farmland");
        // The switcher asks for a match on this channel and the finder listens to it, so both must
        // get the same instance.
        var request = ConfigAsset.Create<SOEvent>();
        Root.AddComponent<LocationSwitcher>().Set("m_SwitchSceneEvent", Play).Set("m_LocationSelectionEvent", location)
            .Set("m_Configs", configs).Set("m_CharacterContainer", slots).Set("m_BotType", bot)
            .Set("m_TrainingBattlesCompleted", training).Set("m_Training2BattlesCompleted", training2)
            .Set("m_ReceivedServerNight", Night).Set("m_SceneNameFull", ServerScene).Set("m_RequestSceneLoad", ClientScene).Set("m_RequestMatchmaking", request);
        var finder = Root.AddComponent<MatchFinder>();
        (finder.m_SceneName, finder.m_SceneNight, finder.m_GameServerEndpoint, finder.m_RequestMatchMaking) = (ServerScene, Night, Endpoint, request);
        (finder.m_PlayerSessionId, finder.m_ConnectionState, finder.m_MatchFound) = (ConfigAsset.Create<StringEvent>(), ConfigAsset.Create<IntEvent>(), ConfigAsset.Create<SOEvent>());
    }
}
