/*
 * Drives a CharacterSelector against the embedded backend that the base class runs, and checks
 * that a changed slot order is confirmed and survives a restart. The slot events and the stored
 * player document begin with the same arrangement, so the single SetMain call is the change under
 * test.
 */
using Engine;
using Fennick.Configs;
using Fennick.Configs.Containers;
using Fennick.UI.MainMenu;
using Game.Tests.Backend.EconomyCommands;
using Game.Tests.Events;
using SOEvents;
using EState = Fennick.Configs.CharacterSelectionState.ECharacterSelectionState;

namespace Game.Tests.Menu.Lobby;

/// <summary>The lobby's slot states through the game's client to the embedded backend and back after a restart.</summary>
public sealed class LobbyRoundTripTests : EmbeddedEconomyTest
{
    public LobbyRoundTripTests()
        : base("lobby-player", "fennick-embedded-lobby")
    {
    }

    [Fact]
    public void ALongPressStoresTheNewStatesWithoutARollbackAndTheyComeBackAfterARestart()
    {
        Start();
        var states = new[] { EState.None, EState.Main, EState.Bot }.ToDictionary(s => s, s => ConfigAsset.Create<CharacterSelectionState>(s.ToString()).Set("m_EnumValue", s));
        var slots = Enumerable.Range(0, 3).Select(_ => ConfigAsset.Create<CharacterSelectionStateEvent>()).ToArray();
        slots[0].value = states[EState.Main];
        slots[1].value = states[EState.Bot];
        slots[2].value = states[EState.None];
        var container = ConfigAsset.Create<CharacterSelectionStateEventContainer>();
        container.m_Data = slots;
        var selector = new SceneObject("Lobby").AddComponent<CharacterSelector>().Set("m_Container", container).Set("m_Main", states[EState.Main])
            .Set("m_Bot", states[EState.Bot]).Set("m_None", states[EState.None]);
        // the restart steps a frame, in which the selector starts and finds the Main
        Patch("{\"nations\": {\"unlockOrder\": [\"USA\", \"USSR\"], \"unlocks\": {\"USSR\": {\"pst\": 2}}}, \"mtchStp\": {\"chars\": [1, 2, 0]}}");

        // The document stores None as 0, Main as 1 and Bot as 2, so [1, 2, 0] is Main, Bot, None.
        // Making slot 1 the Main turns the former Main into the Bot, which gives [2, 1, 0].
        selector.SetMain(slots[1]);
        // The command must be confirmed before the restart, or the reloaded document would not
        // prove that the change was stored.
        Confirmed("setcharacters");
        Restart();

        Assert.Equal(new[] { 2, 1, 0 }, m_documents[0].mtchStp?.chars);
    }
}
