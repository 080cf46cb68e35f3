/*
 * Checks how LocationSwitcher turns a chosen location, the bot slots, the two training flags and
 * the night answer into scene names and a difficulty. The Play helper fills the event assets,
 * wires them into an inactive object, activates it, raises the play event and steps the host until
 * a matchmaking request is counted. The tests then read the output events, which are fields shared
 * between the helper and the assertions. The night answer is written after Play returns, because
 * the client scene is checked against it.
 */
using Engine;
using Fennick.Configs;
using Fennick.Configs.Containers;
using Fennick.Location;
using Game.Tests.Data;
using Game.Tests.Events;
using Game.Tests.UI;
using SOEvents;
using EState = Fennick.Configs.CharacterSelectionState.ECharacterSelectionState;

namespace Game.Tests.Menu.Lobby;

/// <summary>
/// Play: the server scene, battle difficulty and client scene for a location, over a catalogue in which Harbour has no
/// "_Easy" scene.
/// </summary>
public sealed class LocationSwitcherTests : IDisposable
{
    /// <summary>
    /// Owns the host that Play steps. xUnit builds a new instance of the class for each test case,
    /// so the scope, the events and the counters start fresh and Dispose closes the scope again.
    /// </summary>
    private readonly GameContentScope m_Scope = new("match_setup");
    private readonly CharacterSelectionState m_Bot = ConfigAsset.Create<CharacterSelectionState>("Bot").Set("m_EnumValue", EState.Bot);
    private readonly CharacterSelectionState m_Main = ConfigAsset.Create<CharacterSelectionState>("Main").Set("m_EnumValue", EState.Main);
    private readonly SOEvent m_Play = ConfigAsset.Create<SOEvent>("Play");
    private readonly CustomConfigAssetEvent m_Location = ConfigAsset.Create<CustomConfigAssetEvent>("SelectedLocation");
    private readonly BoolEvent m_Training = ConfigAsset.Create<BoolEvent>("TrainingDone");
    private readonly BoolEvent m_Training2 = ConfigAsset.Create<BoolEvent>("Training2Done");
    private readonly BoolEvent m_Night = ConfigAsset.Create<BoolEvent>("ServerNight");
    private readonly StringEvent m_Full = ConfigAsset.Create<StringEvent>("ServerScene");
    private readonly StringEvent m_Stripped = ConfigAsset.Create<StringEvent>("LocationName");
    private readonly StringEvent m_ClientScene = ConfigAsset.Create<StringEvent>("ClientScene");
    private readonly IntEvent m_Difficulty = ConfigAsset.Create<IntEvent>("BattleDifficulty");
    private readonly SOEvent m_Matchmaking = ConfigAsset.Create<SOEvent>("RequestMatchmaking");
    private readonly SOEvent m_Binoculars = ConfigAsset.Create<SOEvent>("RequestBinocularTutorial");
    private int m_Searches;
    private int m_Tutorials;

    /// <summary>
    /// Both requests are counted from before the switcher exists, so a request raised as early as
    /// its activation would show in the totals.
    /// </summary>
    public LocationSwitcherTests()
    {
        m_Matchmaking.Register(() => m_Searches++);
        m_Binoculars.Register(() => m_Tutorials++);
    }

    public void Dispose() => m_Scope.Dispose();

    /// <summary>
    /// Runs one press of the play button. The first slots up to bots hold the bot state and the
    /// rest hold the main state, so bots equal to slots leaves no main at all. listed decides
    /// whether the location's "_Training" scene is in the configs.
    /// </summary>
    private void Play(string location, int bots, bool training, bool training2, bool listed, int slots = 3)
    {
        // With three slots and one bot this gives Bot, Main, Main; with bots at 0 it gives three
        // mains.
        var states = Enumerable.Range(0, slots).Select(i =>
            ConfigAsset.Create<CharacterSelectionStateEvent>($"Slot{i}").Set("m_RuntimeValue", i < bots ? m_Bot : m_Main)).ToArray();
        var container = ConfigAsset.Create<CharacterSelectionStateEventContainer>("Slots");
        container.Initialize(states);
        var configs = ConfigAsset.Create<ClientTrainingConfigs>("Trainings");
        if (listed)
            configs.m_TrainingSceneNames.Add(location + "_Training");
        m_Training.value = training;
        m_Training2.value = training2;
        m_Location.value = ConfigAsset.Create<LocationType>(location);
        // The object stays inactive while its fields are set, so the component is not enabled with
        // half of its references missing.
        var root = UiKit.Inactive("Play");
        root.AddComponent<LocationSwitcher>().Set("m_SwitchSceneEvent", m_Play).Set("m_LocationSelectionEvent", m_Location)
            .Set("m_Configs", configs).Set("m_CharacterContainer", container).Set("m_BotType", m_Bot)
            .Set("m_TrainingBattlesCompleted", m_Training).Set("m_Training2BattlesCompleted", m_Training2).Set("m_ReceivedServerNight", m_Night)
            .Set("m_SceneNameFull", m_Full).Set("m_SceneNameStripped", m_Stripped).Set("m_RequestSceneLoad", m_ClientScene)
            .Set("m_BattleDifficulty", m_Difficulty).Set("m_RequestMatchmaking", m_Matchmaking).Set("m_RequestBinocularTutorial", m_Binoculars);
        root.SetActive(true);
        m_Scope.host.Step();

        m_Play.Raise();
        // The request may come some steps after the raise, so up to five are allowed and the loop
        // ends at the first search. Where no search is expected, all five steps run, which gives
        // an unwanted one time to appear.
        for (int i = 0; i < 5 && m_Searches == 0; i++)
            m_Scope.host.Step();
    }

    /// <summary>
    /// The first two rows differ only in listed: the listed scene gives Farmland_Training with
    /// difficulty 0, the unlisted one goes on to Farmland_Training2 with 1. Once both trainings are
    /// done, one bot gives the "_Easy" scene, and night changes the client scene but not the server
    /// scene.
    /// </summary>
    public static TheoryData<string, int, bool, bool, bool, bool, string, int, string> Scenes => new()
    {
        // location, bots, first training done, second training done, L_Training listed, night answer → server scene, difficulty, client scene
        { "Farmland", 1, false, false, true, true, "Farmland_Training", 0, "Farmland_Easy" },
        { "Farmland", 1, false, false, false, true, "Farmland_Training2", 1, "Farmland_Easy" },
        { "Farmland", 1, true, false, false, false, "Farmland_Training2", 1, "Farmland_Easy" },
        { "Farmland", 1, true, true, false, false, "Farmland_Easy", 1, "Farmland_Easy" },
        { "Farmland", 1, true, true, false, true, "Farmland_Easy", 1, "Farmland_Night_Easy" },
        // two bots complete the training by themselves
        { "Farmland", 2, false, true, false, false, "Farmland_Normal", 3, "Farmland_Normal" },
        { "Farmland", 2, true, true, false, true, "Farmland_Normal", 3, "Farmland_Night_Normal" },
        { "Farmland", 3, true, true, false, false, "Farmland_Hard", 3, "Farmland_Normal" },
        // no "Harbour_Easy" in the catalogue: the fallback names
        { "Harbour", 1, true, true, false, false, "Harbour_Hard", 2, "Harbour_Normal" },
        { "Harbour", 1, true, true, false, true, "Harbour_Hard", 2, "Harbour_Night_Normal" },
    };

    [Theory]
    [MemberData(nameof(Scenes))]
    public void PlayNamesTheScenesAndTheDifficulty(string location, int bots, bool training, bool training2, bool listed, bool night,
        string server, int difficulty, string client)
    {
        Play(location, bots, training, training2, listed);

        Assert.Equal(1, m_Searches);
        Assert.Equal((server, difficulty, location), (m_Full.value, m_Difficulty.value, m_Stripped.value));
        // Written after the server scene and difficulty were checked, so those are shown not to
        // depend on the night answer.
        m_Night.value = night;
        Assert.Equal(client, m_ClientScene.value);
    }

    [Fact]
    public void FourBotsWithoutAMainTakeTheHardestNamesInsteadOfATrainingScene()
    {
        // Four slots with four bots leave no main. Both trainings count as done, and the result
        // equals the row with three bots in three slots.
        Play("Farmland", 4, true, true, false, slots: 4);

        Assert.Equal(("Farmland_Hard", 3), (m_Full.value, m_Difficulty.value));
    }

    [Fact]
    public void NoBotDoesNothing()
    {
        // Slots are filled but none holds the bot state, so neither matchmaking nor the tutorial
        // may be requested.
        Play("Farmland", 0, true, true, false);

        Assert.Equal((0, 0), (m_Searches, m_Tutorials));
    }

    [Fact]
    public void TheTutorialOnlyAsksForTheBinocularTutorial()
    {
        // The location's name leads to the other request: the tutorial counter moves, the search
        // counter stays at 0 and no server scene is written.
        Play("Tutorial", 1, true, true, false);

        Assert.Equal((0, 1), (m_Searches, m_Tutorials));
        Assert.True(string.IsNullOrEmpty(m_Full.value));
    }
}
