/*
 * Drives the lobby's nation components on a headless host. The usual course is to build a
 * component on an inactive object, wire in config assets as event channels, activate the object
 * and step the host; the test then writes or raises a channel and checks what came out. Most
 * channels are fields of the test class, so helpers and assertions see the same instances.
 * Purchases leave through a static send delegate, which the constructor replaces with a recorder
 * and Dispose sets to the real sender.
 */
using Engine;
using Engine.UI;
using Fennick;
using Fennick.Backend;
using Fennick.Configs;
using Fennick.Configs.Containers;
using Fennick.UI.Elements;
using Fennick.UI.MainMenu;
using Game.Tests.Events;
using Game.Tests.UI;
using SOEvents;
using EState = Fennick.Configs.CharacterSelectionState.ECharacterSelectionState;

namespace Game.Tests.Menu.Lobby;

/// <summary>The nation choice, the lobby slot's nation and the upgrade screen's nation buttons.</summary>
public sealed class NationTests : IDisposable
{
    private readonly HeadlessHost m_Host = new();
    private readonly List<(string? Id, VarnexPurchaseNation.Delta Delta)> m_Sent = new();
    private readonly StringContainer m_Unlocked = ConfigAsset.Create<StringContainer>("UnlockedNations");
    private readonly StringContainer m_Available = ConfigAsset.Create<StringContainer>("AvailableNations");
    private readonly BoolEvent m_AvailableChanged = ConfigAsset.Create<BoolEvent>("AvailableNationsChanged");
    private readonly SOEvent m_NationsChanged = ConfigAsset.Create<SOEvent>("UnlockedNationsChanged");
    private readonly IntEvent m_Count = ConfigAsset.Create<IntEvent>("UnlockedNationCount");
    private readonly StringEvent m_Selected = ConfigAsset.Create<StringEvent>("SelectedNation");
    private readonly SOEvent m_LoadDone = ConfigAsset.Create<SOEvent>("CharacterLoaded");
    private readonly SOEvent m_AllLoaded = ConfigAsset.Create<SOEvent>("AllLoaded");

    public NationTests() => NationSelectionSetup.s_Send = (request, delta) => m_Sent.Add((request.id, delta));

    public void Dispose()
    {
        // The delegate is static, so without this line later tests would go on recording into this
        // instance's list.
        NationSelectionSetup.s_Send = VarnexPurchaseNation.Send;
        m_Host.Reset();
    }

    /// <summary>
    /// Builds a nation choice with the given number of entries; the setup fills as many as there
    /// are available nations, so with 4 entries and 3 nations the last stays inactive. Nothing is
    /// put into the unlocked list, so the account starts without a nation.
    /// </summary>
    private (NationSelectionSetup, NationSelection[]) Setup(int entries, params string[] available)
    {
        m_Available.Initialize(available);
        var root = UiKit.Inactive("NationChoice");
        var selections = Enumerable.Range(0, entries).Select(i => UiKit.RectObject($"Nation{i}", root.transform).AddComponent<NationSelection>()
            .Set("m_AdressablePrefix", "Character_")).ToArray();
        var setup = root.AddComponent<NationSelectionSetup>().Set("m_UnlockedNations", m_Unlocked).Set("m_AvailableNations", m_Available)
            .Set("m_AvailableNationsChanged", m_AvailableChanged).Set("m_NationsChanged", m_NationsChanged).Set("m_UnlockedNationCount", m_Count)
            .Set("m_NationSelections", selections).Set("m_SelectedNation", m_Selected).Set("m_FinishedCharacterLoad", m_LoadDone)
            .Set("m_FinishedAllLoads", m_AllLoaded);
        // Written before activation, so the setup finds the flag raised when it starts; the tests
        // also read it to see whether a purchase cleared it.
        m_AvailableChanged.value = true;
        root.SetActive(true);
        m_Host.Step();
        return (setup, selections);
    }

    [Fact]
    public void ThreeNationsToChooseFillThreeOfFourEntriesAndTheThirdLoadFinishesThem()
    {
        // Capturing has to begin before Setup, since the messages about missing prefabs are logged
        // while the entries are being filled.
        using var log = Log.Capture();
        var (setup, selections) = Setup(4, "USSR", "Germany", "Britain");
        int all = 0;
        m_AllLoaded.Register(() => all++);

        Assert.Equal(new[] { true, true, true, false }, selections.Select(s => s.sceneObject.activeSelf));
        Assert.Equal(3, setup.characterLoadCount);
        // the keys are catalogue keys only: without the prefabs each entry says so
        Assert.Equal(3, log.Lines.Count(l => l.message.StartsWith("Asset in adressables with name Character_", StringComparison.Ordinal)));

        // Three loads are awaited, so two raises leave the total at 0 and the third brings it to
        // 1; the fourth shows that a surplus load does not announce the end again.
        m_LoadDone.Raise();
        m_LoadDone.Raise();
        Assert.Equal(0, all);
        m_LoadDone.Raise();
        m_LoadDone.Raise();
        Assert.Equal(1, all);
    }

    [Fact]
    public void ConfirmingTheFirstNationSendsOrderZeroAndMarksOnlyTheChosenNationPurchased()
    {
        // Four nations on offer and none owned, so the purchase gets order 0, and the chosen
        // nation's pst is "2" while the other three are sent as "0".
        var (setup, _) = Setup(4, "USA", "USSR", "Germany", "Britain");
        m_Selected.value = "USSR";

        setup.SendNationToServer();

        var (id, delta) = Assert.Single(m_Sent);
        Assert.Equal("USSR", id);
        // golden: the strings the backend's answer is compared with
        Assert.Equal(
            """{"nations":{"unlockOrder.0":"USSR","unlocks.USA.pst":"0","unlocks.USSR.pst":"2","unlocks.Germany.pst":"0","unlocks.Britain.pst":"0"}}""",
            Newtonsoft.Json.Linq.JObject.Parse(BackendJson.Serialize(delta)).ToString(Newtonsoft.Json.Formatting.None));
        // The local state changes with the send, without waiting for an answer: the nation enters
        // the unlocked list, the whole offer is emptied, the count follows and the flag drops.
        Assert.Equal(new[] { "USSR" }, m_Unlocked.data);
        Assert.Empty(m_Available.data);
        Assert.Equal(1, m_Count.value);
        Assert.False(m_AvailableChanged.value);
    }

    [Fact]
    public void WithoutASelectionNothingIsSentNorChanged()
    {
        var (setup, _) = Setup(4, "USSR", "Germany");
        using var log = Log.Capture();

        setup.SendNationToServer();

        Assert.Empty(m_Sent);
        Assert.Equal(new[] { "USSR", "Germany" }, m_Available.data);
        Assert.True(m_AvailableChanged.value);
        Assert.True(log.Contains("no nation is selected", LogLevel.Warning));
    }

    [Fact]
    public void ACreationAskedWhileDisabledIsCarriedOutOnceAtTheNextEnable()
    {
        var root = UiKit.Inactive("Entry");
        var entry = root.AddComponent<NationSelection>().Set("m_AdressablePrefix", "Character_");
        root.SetActive(true);
        m_Host.Step();
        // The object was active before, so the request below meets a component that was started
        // and then disabled, not one that never ran.
        root.SetActive(false);

        entry.CreateCharacterImage("USSR");
        Assert.Equal(0, entry.creations);
        root.SetActive(true);
        // The second disable and enable show that the first enable uses up the pending request; a
        // request that was kept would raise creations to 2.
        root.SetActive(false);
        root.SetActive(true);

        Assert.Equal(1, entry.creations);
    }

    /// <summary>
    /// Builds the lobby slot with index 0 in the given state. The returned list holds the nation
    /// names heard so far, where null means the channel was raised with no nation in it.
    /// </summary>
    private (CharacterSelectionStateEvent, CustomConfigAssetEvent, List<string?>, Fennick.Configs.DataTypes.Events.ToggleEvent) Slot(CharacterSelectionState state, CharacterSelectionState main)
    {
        var nations = new[] { "USA", "USSR", "Germany", "Britain" }.Select(n => ConfigAsset.Create<TabType>(n)).ToArray();
        var enumType = ConfigAsset.Create<EnumType>("Nations");
        enumType.m_EnumValues = new[] { "USA", "USSR", "Germany", "Britain" };
        var current = ConfigAsset.Create<CustomConfigAssetEvent>("CurrentNation");
        var heard = new List<string?>();
        // Registered before activation, so notifications from the slot's own start are recorded
        // too.
        current.Register(() => heard.Add(current.value?.name));
        var stateEvent = ConfigAsset.Create<CharacterSelectionStateEvent>("Slot0").Set("m_RuntimeValue", state);
        var received = ConfigAsset.Create<Fennick.Configs.DataTypes.Events.ToggleEvent>("PlayerDataReceived");
        var root = UiKit.Inactive("Slot");
        root.AddComponent<SelectedNationSetter>().Set("m_SlotIndex", 0).Set("m_CurrentNation", current)
            .Set("m_UnlockedNationsChanged", m_NationsChanged).Set("m_StateEvent", stateEvent).Set("m_Main", main).Set("m_ENation", enumType)
            .Set("m_UnlockedNations", m_Unlocked).Set("m_PlayerDataReceived", received).Set("m_Nations", nations);
        // Slot 0 takes the first unlocked nation, USSR; the enum lists USA first, so mixing up the
        // two orders would show in the results.
        m_Unlocked.Initialize(new[] { "USSR", "USA" });
        root.SetActive(true);
        m_Host.Step();
        return (stateEvent, current, heard, received);
    }

    [Fact]
    public void AMainSlotNamesItsNationOnceAndAnUnchangedNationIgnoresARepeatedDocument()
    {
        var main = ConfigAsset.Create<CharacterSelectionState>("Main").Set("m_EnumValue", EState.Main);
        var (_, current, heard, received) = Slot(main, main);
        Assert.Equal(new string?[] { "USSR" }, heard);

        received.value = true;
        Assert.Equal(new string?[] { "USSR" }, heard);
    }

    [Fact]
    public void TheSameNationAppliedAgainNotifiesTwiceNoneThenTheNation()
    {
        var main = ConfigAsset.Create<CharacterSelectionState>("Main").Set("m_EnumValue", EState.Main);
        var (state, _, heard, _) = Slot(main, main);
        // Drops the USSR recorded at the start, leaving what the repeated state causes.
        heard.Clear();

        // the slot's state raised again while it is Main
        state.value = main;

        Assert.Equal(new string?[] { null, "USSR" }, heard);
    }

    /// <summary>
    /// Unlock order decides the places: Germany and USA are unlocked in that order and come first,
    /// then the locked USSR, although the buttons were handed over as USA, USSR, Germany.
    /// </summary>
    [Fact]
    public void ALockedNationsButtonGoesBehindTheUnlockedOnesAndCannotBeSelected()
    {
        var root = UiKit.Inactive("Upgrades");
        var preview = ConfigAsset.Create<StringEvent>("Preview");
        var buttons = new[] { "USA", "USSR", "Germany" }.Select(n =>
        {
            var button = UiKit.RectObject(n + "Button", root.transform);
            button.AddComponent<Image>();
            button.AddComponent<Selector>();
            return new UpgradeCharactersSetup.NationButton { m_Button = button, m_Nation = ConfigAsset.Create<TabType>(n), m_CharacterPreview = preview };
        }).ToArray();
        m_Unlocked.Initialize(new[] { "Germany", "USA" });
        root.AddComponent<UpgradeCharactersSetup>().Set("m_UnlockedNationsChanged", m_NationsChanged).Set("m_UnlockedNations", m_Unlocked)
            .Set("m_NationButtons", buttons);
        root.SetActive(true);
        m_Host.Step();

        Assert.Equal(new[] { "GermanyButton", "USAButton", "USSRButton" }, Enumerable.Range(0, 3).Select(i => root.transform.GetChild(i).sceneObject.name));
        // The array keeps its order while the children are rearranged, so index 1 is still USSR
        // and index 0 still USA.
        Assert.False(buttons[1].m_Button!.GetComponent<Selector>()!.enabled);
        Assert.True(buttons[0].m_Button!.GetComponent<Selector>()!.enabled);
    }
    [Fact]
    public void AnEntryPlacesTheContentsCharacterOfItsNationInItsSelectedLook()
    {
        // Clears the plain host first, because the content scope brings a host of its own, which
        // the loop below has to step.
        m_Host.Reset();
        using var scope = new Game.Tests.Data.GameContentScope("repository", root: Engine.Content.ContentRoot.Find());
        var selected = ConfigAsset.Create<CustomConfigAssetEvent>("SelectedEntry");
        var id = ConfigAsset.Create<TabType>("Entry0");
        var main = Engine.Content.ContentSystem.assets.Find<CharacterSelectionState>("MainCharacterState")!;
        var none = Engine.Content.ContentSystem.assets.Find<CharacterSelectionState>("NoneCharacterState")!;
        var root = UiKit.Inactive("Entry", rect: true);
        var entry = root.AddComponent<NationSelection>().Set("m_AdressablePrefix", "Character_").Set("m_SelectedUnlockedNation", selected)
            .Set("m_NationId", id).Set("m_Selected", main).Set("m_Unselected", none).Set("m_NationToSelect", m_Selected);
        root.SetActive(true);
        entry.CreateCharacterImage("USSR");
        // The character may arrive some frames after the request; five steps bound the wait, so a
        // failed load ends in the NotNull assertion and not in an endless loop.
        for (int i = 0; i < 5 && entry.character == null; i++)
            scope.host.Step();

        Assert.NotNull(entry.character);
        Assert.Same(root.transform, entry.character!.transform.parent);
        // Selecting the entry's id makes it publish its nation on the channel that the purchase
        // reads in the other tests.
        selected.value = id;
        Assert.Equal("USSR", m_Selected.value);
        Assert.NotNull(entry.character.GetComponent<Fennick.MainMenu.CharacterHandler>());
    }
}
