/*
 * Checks medal cells made by a pool from a medal table, and the totals computed after a battle.
 * Grid stamps a cell template once per table row; a cell takes its row's name as the index of its
 * counter in m_Counts and follows that counter while it lives. The medal tests seed counters
 * before the grid exists and change them afterwards to see the cells react. The totals tests wire
 * a component to request events and a permission flag, and record what it writes to its result
 * channels.
 */
using Engine;
using Engine.UI;
using Fennick;
using Fennick.Configs;
using Fennick.Configs.Containers;
using Fennick.UI.PlayerProfile;
using Game.Tests.Events;
using Game.Tests.Menu.Lobby;
using Game.Tests.UI;
using SOEvents;

namespace Game.Tests.Menu.Progression;

/// <summary>The profile's and the battle statistics' medal cells filled from the medal table, and the battle result totals.</summary>
public sealed class MedalDisplayTests : IDisposable
{
    /// <summary>
    /// Neither zero colour is white, the colour the cells start with, so the asserts can tell a
    /// dimmed cell from a restored one.
    /// </summary>
    private static readonly Color s_ZeroText = new(0.5f, 0.5f, 0.5f, 1f);
    private static readonly Color s_ZeroIcon = new(1f, 1f, 1f, 0.25f);

    private readonly HeadlessHost m_Host = new();
    /// <summary>
    /// The order gives the index of each field. Table fills its rows by the same positions and
    /// ProfileCell builds its keys from them.
    /// </summary>
    private readonly EnumType m_Fields = LobbyKit.Fields("Icon", "Tracker", "Bonus", "Description", "Name");
    private readonly IntEventContainer m_Counts = ConfigAsset.Create<IntEventContainer>();
    private readonly IntEvent m_OpenPopup = ConfigAsset.Create<IntEvent>();

    public MedalDisplayTests()
    {
        // The position in this array is the medal type that a table row's name selects.
        m_Counts.m_Data = Enumerable.Range(0, 5).Select(i => ConfigAsset.Create<IntEvent>("Medal" + i)).ToArray();
        // -1 means that no popup is open. Cell indexes start at 0, so a starting 0 would point at
        // the first medal.
        m_OpenPopup.SetValue(-1);
    }

    public void Dispose() => m_Host.Reset();

    /// <summary>
    /// The names are the part that matters, since they pick the counters. Icon, description and
    /// name stay null, and the tracker and bonus figures are not checked.
    /// </summary>
    private MetaObjectContainer Table(params string[] names)
    {
        var table = ConfigAsset.Create<MetaObjectContainer>();
        table.m_Data = names.Select(n => LobbyKit.Meta(n, m_Fields, null, LobbyKit.Int(3), LobbyKit.Int(5), null, null)).ToArray();
        return table;
    }

    /// <summary>
    /// The template stays inactive, and the pool makes the visible cells from it. The children's
    /// names matter, as CountText and IconImage find them by name.
    /// </summary>
    private SceneObject ProfileCell()
    {
        var cell = UiKit.Inactive("Medal", rect: true);
        var icon = UiKit.RectObject("Icon", cell.transform).AddComponent<Image>();
        var count = UiKit.RectObject("Count", cell.transform).AddComponent<Text>();
        // This is the cell's own colour, which it has to bring back once a medal is earned.
        count.color = Color.White;
        var popup = UiKit.RectObject("Info", cell.transform);
        popup.SetActive(false);
        cell.AddComponent<SingleMedalRewardDisplay>()
            .Set("m_OpenInfoPopup", m_OpenPopup).Set("m_Icon", icon).Set("m_Count", count).Set("m_InfoPopup", popup)
            .Set("m_ZeroTextColor", s_ZeroText).Set("m_ZeroImageColor", s_ZeroIcon)
            .Set("m_Enums", new SingleMedalRewardDisplay.EnumValues
            {
                m_Icon = LobbyKit.Key(m_Fields, 0), m_Tracker = LobbyKit.Key(m_Fields, 1), m_Bonus = LobbyKit.Key(m_Fields, 2),
                m_Description = LobbyKit.Key(m_Fields, 3), m_Name = LobbyKit.Key(m_Fields, 4),
            });
        return cell;
    }

    /// <summary>
    /// Has no icon image and no popup, so a test on this template must not call IconImage.
    /// </summary>
    private SceneObject BattleCell()
    {
        var cell = UiKit.Inactive("BattleMedal", rect: true);
        var count = UiKit.RectObject("Count", cell.transform).AddComponent<Text>();
        cell.AddComponent<BattleStatisticsMedalDisplay>().Set("m_Count", count).Set("m_IconEnum", LobbyKit.Key(m_Fields, 0));
        return cell;
    }

    /// <summary>
    /// Both components are wired before the grid is activated, because the cells are filled then.
    /// The buffer of 8 exceeds the three rows of the largest table used here.
    /// </summary>
    private List<T> Grid<T>(SceneObject template, MetaObjectContainer table) where T : BaseMedalRewardDisplay
    {
        var grid = UiKit.Inactive("Grid", rect: true);
        grid.AddComponent<SceneObjectPool>().Set("m_Container", grid.transform).Set("m_ObjectTemplate", template).Set("m_BufferSize", 8);
        grid.AddComponent<MedalRewardContainerDisplay>().Set("m_MedalsMeta", table).Set("m_MedalsCount", m_Counts);
        grid.SetActive(true);
        var pool = grid.GetComponent<SceneObjectPool>()!;
        // Sorted by the cell's index, so cells[i] is row i of the table whatever order the pool
        // hands its entries out in.
        return Enumerable.Range(0, pool.activeCount).Select(i => pool.GetEntry(i).GetComponent<T>()!).OrderBy(c => c.index).ToList();
    }

    private static Text CountText(BaseMedalRewardDisplay cell) => cell.sceneObject.transform.Find("Count")!.sceneObject.GetComponent<Text>()!;

    private static Image IconImage(BaseMedalRewardDisplay cell) => cell.sceneObject.transform.Find("Icon")!.sceneObject.GetComponent<Image>()!;

    [Fact]
    public void AProfileMedalWithNoneEarnedShowsX0InTheZeroColoursAndItsOwnColoursOnceEarned()
    {
        m_Counts[1].SetValue(0);
        var cells = Grid<SingleMedalRewardDisplay>(ProfileCell(), Table("0", "1"));
        var spotter = cells[1];

        Assert.Equal("x0", CountText(spotter).text);
        Assert.Equal(s_ZeroText, CountText(spotter).color);
        Assert.Equal(s_ZeroIcon, IconImage(spotter).color);

        // The grid already exists, so the new text and colours have to come from the counter's
        // change and not from a refill.
        m_Counts[1].value = 3;
        Assert.Equal("x3", CountText(spotter).text);
        Assert.Equal(Color.White, CountText(spotter).color);
        Assert.Equal(Color.White, IconImage(spotter).color);
    }

    /// <summary>
    /// Type and row differ on purpose: row 0 is named "4" and shows counter 4, which is 2, and row
    /// 2 is named "0" and shows counter 0, which is 7. "medal" does not parse and shares counter 0.
    /// </summary>
    [Fact]
    public void EachMedalFollowsTheCountOfItsTypeAndANameThatIsNoNumberReadsTypeZero()
    {
        m_Counts[0].SetValue(7);
        m_Counts[4].SetValue(2);
        var cells = Grid<SingleMedalRewardDisplay>(ProfileCell(), Table("4", "medal", "0"));

        Assert.Equal(new[] { "x2", "x7", "x7" }, cells.Select(c => CountText(c).text));
        Assert.Same(m_Counts[0], cells[1].countEvent);
    }

    /// <summary>
    /// The cells share m_OpenPopup, so opening the third closes the first without a direct call
    /// between them. A second tap on the open cell puts -1 back.
    /// </summary>
    [Fact]
    public void TappingAMedalOpensItsPopupAndClosesTheOtherAndTappingAgainClosesIt()
    {
        var cells = Grid<SingleMedalRewardDisplay>(ProfileCell(), Table("0", "1", "2"));

        cells[0].OpenInfo();
        Assert.Equal(new[] { true, false, false }, cells.Select(c => c.infoOpen));
        cells[2].OpenInfo();
        Assert.Equal(new[] { false, false, true }, cells.Select(c => c.infoOpen));
        cells[2].OpenInfo();
        Assert.Equal(new[] { false, false, false }, cells.Select(c => c.infoOpen));
        Assert.Equal(-1, m_OpenPopup.value);
    }

    [Fact]
    public void ABattleMedalShowsOnlyWhileEarned()
    {
        m_Counts[2].SetValue(1);
        var cells = Grid<BattleStatisticsMedalDisplay>(BattleCell(), Table("0", "2"));

        Assert.Equal(new[] { false, true }, cells.Select(c => c.sceneObject.activeSelf));
        // The battle cell shows the bare number, without the "x" of the profile cell.
        Assert.Equal("1", CountText(cells[1]).text);

        // The first cell is hidden at this point, so it must keep listening to its counter while
        // inactive, or it could never appear.
        m_Counts[0].value = 2;
        m_Counts[2].value = 0;
        Assert.Equal(new[] { true, false }, cells.Select(c => c.sceneObject.activeSelf));
        Assert.Equal("2", CountText(cells[0]).text);
    }

    // ----- battle result totals

    private static LongEvent Long(long value)
    {
        var channel = ConfigAsset.Create<LongEvent>();
        channel.SetValue(value);
        return channel;
    }

    /// <summary>
    /// Records the values a result channel receives. The list is returned at once and fills later,
    /// as the component under test writes.
    /// </summary>
    private static BattleResultsApply.ResultsData Results(out List<long> written, params long[] components)
    {
        // Starts at -1, a value no total here can have, so that a total of 0 still counts as a
        // change and is recorded.
        var result = Long(-1);
        // A lambda cannot capture an out parameter, so the handler fills this local and the
        // parameter is set to the same list.
        var seen = new List<long>();
        result.Register(() => seen.Add(result.value));
        written = seen;
        return new BattleResultsApply.ResultsData { m_Result = result, m_Components = components.Select(Long).ToArray() };
    }

    /// <summary>
    /// Experience and currency are requested separately, and each is done once while the flag is
    /// up. The flag falls when the second of them is done, which ends the battle's results.
    /// </summary>
    [Fact]
    public void EachTotalIsComputedOncePerBattleAndTheFlagFallsOnlyWhenBothParts()
    {
        var can = ConfigAsset.Create<BoolEvent>();
        can.SetValue(true);
        var addXp = ConfigAsset.Create<SOEvent>();
        var addCurrency = ConfigAsset.Create<SOEvent>();
        var xp = Results(out var xpWrites, 100, 20, 5);
        var gold = Results(out var goldWrites, 300, 50);
        var diamond = Results(out var diamondWrites);
        var pumpkins = Results(out var pumpkinWrites, 4);
        var obj = UiKit.Inactive("Totals");
        obj.AddComponent<BattleResultsApply>().Set("m_CanAddResults", can).Set("m_RequestAddXpResults", addXp)
            .Set("m_RequestAddCurrencyResults", addCurrency).Set("m_XpResults", xp).Set("m_GoldResults", gold)
            .Set("m_DiamondResults", diamond).Set("m_SpecialObjectResults", new[] { pumpkins });
        obj.SetActive(true);

        addXp.Raise();
        // Changes a part after the total is taken. The second request must not pick it up: the
        // record stays at 100 + 20 + 5 = 125.
        xp.m_Components[0]!.value = 1000;
        addXp.Raise();
        Assert.Equal(new[] { 125L }, xpWrites);
        Assert.True(can.value);

        addCurrency.Raise();
        addCurrency.Raise();
        Assert.Equal(new[] { 350L }, goldWrites);
        // With no components the sum is 0, and it is still written.
        Assert.Equal(new[] { 0L }, diamondWrites);
        Assert.Equal(new[] { 4L }, pumpkinWrites);
        Assert.False(can.value);

        // The next battle allows both again; an unchanged total is not written again.
        can.value = true;
        addXp.Raise();
        // The changed part counts now: 1000 + 20 + 5 = 1025.
        Assert.Equal(new[] { 125L, 1025L }, xpWrites);
        addCurrency.Raise();
        Assert.Equal(new[] { 350L }, goldWrites);
        Assert.False(can.value);
    }

    /// <summary>
    /// A new flag is down, so the request is ignored. A single write, even of the right sum 10,
    /// would fail the test.
    /// </summary>
    [Fact]
    public void NothingIsComputedBeforeABattleAllowsIt()
    {
        var can = ConfigAsset.Create<BoolEvent>();
        var addXp = ConfigAsset.Create<SOEvent>();
        var xp = Results(out var xpWrites, 10);
        var obj = UiKit.Inactive("Totals");
        obj.AddComponent<BattleResultsApply>().Set("m_CanAddResults", can).Set("m_RequestAddXpResults", addXp).Set("m_XpResults", xp);
        obj.SetActive(true);

        addXp.Raise();

        Assert.Empty(xpWrites);
    }
}
