/*
 * Checks how levels give items their unlock rank, and how the rank list is built and recoloured.
 * The unlock tests make levels and nation item lists in memory, then call Walk, which wires the
 * ordered and the forced unlock into one Unlockables component and activates it. The ranks are
 * written into the item records themselves, so RankOf reads the result from the same objects,
 * while a counter on the shared rank event shows whether a change was reported. Unlocked nations
 * and the player's rank must be set before Walk, since activation starts the work.
 */
using Engine;
using Engine.UI;
using Fennick.Configs;
using Fennick.Configs.Containers;
using Fennick.Configs.Items;
using Fennick.Levelup;
using Fennick.UI.Elements;
using Game.Tests.Data;
using Game.Tests.Events;
using Game.Tests.UI;
using SOEvents;

namespace Game.Tests.Menu.Progression;

/// <summary>Unlock ranks written from the levels, and the rank list with its groups, colours and highlight.</summary>
public sealed class UnlockRankTests : IDisposable
{
    private readonly HeadlessHost m_Host = new();
    private readonly EnumType m_Level = DataAssets.Enum("LevelFields", "Nation", "Item", "Order");
    /// <summary>
    /// The position of each name is the item kind used throughout: 1 is helmets and 2 is armour,
    /// both in the forced lists of a level and in the item lists of a nation.
    /// </summary>
    private readonly EnumType m_Forced = DataAssets.Enum("ForcedUnlocks", "Weapons", "Helmets", "Armor", "Binoculars", "Nations", "Crest", "Roles");
    private readonly EnumType m_ItemFields = DataAssets.Enum("ItemFields", "Rank");
    private readonly EnumType m_Nations = DataAssets.Enum("Nations", "USA", "USSR");
    private readonly IntEvent m_Rank = ConfigAsset.Create<IntEvent>("Rank");
    private readonly StringContainer m_Unlocked = ConfigAsset.Create<StringContainer>("UnlockedNations");
    private readonly SOEvent m_NationsReceived = ConfigAsset.Create<SOEvent>("NationsReceived");
    private int m_RankRaises;

    /// <summary>
    /// Registered before any test body runs, so no raise of the rank event is missed.
    /// </summary>
    public UnlockRankTests() => m_Rank.Register(() => m_RankRaises++);

    public void Dispose() => m_Host.Reset();

    /// <summary>
    /// Rank 0 counts as not yet set: a forced unlock fills it, but leaves any other value alone.
    /// </summary>
    private MetaObject Item(string name, int rank = 0) => DataAssets.Meta(name, DataAssets.Linked(new EnumLinkedData(m_ItemFields, DataAssets.Int(rank))));

    private int RankOf(MetaObject item) => ((IntValue)item.Get(new EnumValue(m_ItemFields, 0))!).value;

    /// <summary>
    /// The level's number becomes its name, written with the invariant culture so that it reads the
    /// same on every machine. Nation is an index into the unlocked nations, item a kind and order a
    /// position in that kind's list; the tests pass nation -1 for a level without an ordered
    /// unlock. Kinds without forced names get an empty array, not null.
    /// </summary>
    private MetaObject Level(int number, int nation, int item, int order, string[]? helmets = null, string[]? armor = null)
        => DataAssets.Meta(number.ToString(System.Globalization.CultureInfo.InvariantCulture), DataAssets.Linked(
            new EnumLinkedData(m_Level, DataAssets.Int(nation), DataAssets.Int(item), DataAssets.Int(order)),
            new EnumLinkedData(m_Forced, Enumerable.Range(0, 7).Select(t => (Value?)DataAssets.Make<StringArrayValue, string[]>(
                t == 1 ? helmets ?? [] : t == 2 ? armor ?? [] : [])).ToArray())));

    /// <summary>
    /// Each argument is one nation's helmets, placed at kind 1; the other six kinds are present but
    /// empty, so a search by kind finds a list for each.
    /// </summary>
    private static MetaNationItemsContainer Nations(params MetaObject[][] helmetsByNation)
    {
        var all = ConfigAsset.Create<MetaNationItemsContainer>();
        all.m_Nations = helmetsByNation.Select(h => new ItemContainer
        {
            m_Items = Enumerable.Range(0, 7).Select(t => t == 1 ? DataAssets.Metas(h) : DataAssets.Metas()).ToArray(),
        }).ToArray();
        return all;
    }

    private void Walk(MetaObject[] levels, MetaNationItemsContainer items)
    {
        var root = UiKit.Inactive("Unlockables");
        var order = root.AddComponent<UnlockablesUnlockOrder>().Set("m_OrderedItems", items).Set("m_NationEnumType", m_Nations)
            .Set("m_Enums", new UnlockablesUnlockOrder.EnumValues { m_Nation = new(m_Level, 0), m_Item = new(m_Level, 1), m_Order = new(m_Level, 2) });
        // The key at position t reads the forced names of kind t, so this array has to keep the
        // order of the enum.
        var keys = Enumerable.Range(0, 7).Select(t => (EnumValue?)new EnumValue(m_Forced, t)).ToArray();
        var forced = root.AddComponent<UnlockablesForcedUnlock>().Set("m_ForcedUnlockMetaEnums", keys);
        // The ordered unlock stands before the forced one in the array, and both write to the same
        // item records.
        root.AddComponent<Unlockables>().Set("m_UnlockedNationsReceived", m_NationsReceived).Set("m_Rank", m_Rank).Set("m_UnlockableLevels", DataAssets.Metas(levels))
            .Set("m_Unlockables", new BaseUnlockables[] { order, forced }).Set("m_UnlockedNations", m_Unlocked)
            .Set("m_AllItems", items).Set("m_AllWeapons", ConfigAsset.Create<WeaponContainer>()).Set("m_RankEnum", new EnumValue(m_ItemFields, 0));
        root.SetActive(true);
    }

    [Fact]
    public void WithoutUnlockedNationsNothingIsWritten()
    {
        var helmet = Item("usa_helmet_02");
        Walk([Level(1, 0, 1, 0), Level(2, 0, 1, 0)], Nations([helmet]));

        Assert.Equal((0, 0), (RankOf(helmet), m_RankRaises));
    }

    /// <summary>
    /// With nation 0 the helmet goes from 7 to 1, the zero-based index of level 2, so an ordered
    /// unlock replaces an existing rank. Index 2 lies past the two unlocked nations: nothing is
    /// written and no change is raised. An expected rank of 0 stands for the untouched 7.
    /// </summary>
    [Theory]
    [InlineData(0, 1, 1)]
    [InlineData(2, 0, 0)]
    public void TheOrderedUnlockWritesTheLevelsRankUnlessTheNationIsNotUnlocked(int nationOrder, int expectedRank, int raises)
    {
        m_Unlocked.m_Data = new[] { "USA", "USSR" };
        var helmet = Item("usa_helmet_02", rank: 7);
        Walk([Level(1, -1, 1, 0), Level(2, nationOrder, 1, 0)], Nations([helmet], []));

        Assert.Equal((expectedRank == 0 ? 7 : expectedRank, raises), (RankOf(helmet), m_RankRaises));
    }

    [Fact]
    public void TheOrderWinsOverAForcedUnlockWhichOnlyFillsZeroRanksButStillReportsAChange()
    {
        m_Unlocked.m_Data = new[] { "USA" };
        var ordered = Item("usa_helmet_02");
        var preset = Item("usa_helmet_03", rank: 5);
        // Level 1 forces the helmet preset to 5, which stays 5. Level 3 orders the first helmet
        // and gives it rank 2; level 4 then forces that same helmet, but its rank is no longer
        // zero. The whole walk raises the rank event once, not once per level.
        Walk([Level(1, -1, 1, 0, helmets: ["usa_helmet_03"]), Level(2, -1, 1, 0), Level(3, 0, 1, 0), Level(4, -1, 1, 0, helmets: ["usa_helmet_02"])],
            Nations([ordered, preset]));

        Assert.Equal((2, 5, 1), (RankOf(ordered), RankOf(preset), m_RankRaises));
    }

    [Fact]
    public void ANationListingFewerItemKindsIsSkippedForTheMissingKindWithAWarning()
    {
        m_Unlocked.m_Data = new[] { "USA", "USSR" };
        var armor = Item("ussr_armor_02");
        var items = Nations([], []);
        // the first nation lists weapons and helmets only: its armour list is missing, not empty
        items.m_Nations[0].m_Items = items.m_Nations[0].m_Items[..2];
        // The wanted armour belongs to the second nation, so the search has to get past the first
        // nation's short list to reach it.
        items.m_Nations[1].m_Items[2] = DataAssets.Metas(armor);
        using var log = Log.Capture();

        Walk([Level(1, -1, 1, 0), Level(2, -1, 1, 0, armor: ["ussr_armor_02"])], items);

        Assert.Equal((1, 1), (RankOf(armor), m_RankRaises));
        // Walking the same container again repeats the search for kind 2, which is what could
        // produce a second warning.
        Walk([Level(1, -1, 1, 0, armor: ["ussr_armor_02"])], items);
        // said once for the nation and kind, not on every search
        Assert.Single(log.Lines, l => l.message.Contains("none of kind 2; skipped", StringComparison.Ordinal));
        // Kind 6 is missing in the first nation and empty in the second, so the lookup ends with
        // -1 instead of failing.
        Assert.Equal((1, -1), (items.GetNationIndex("ussr_armor_02", 2), items.GetNationIndex("ussr_armor_02", 6)));
    }

    [Fact]
    public void APlayerAtTheLastLevelVisitsOnlyThatLevel()
    {
        m_Unlocked.m_Data = new[] { "USA" };
        var early = Item("usa_helmet_02");
        var last = Item("usa_helmet_03");
        // Ranks count from zero, so 1 is the second and last of the two levels. The helmet forced
        // by level 1 therefore keeps 0, and the one forced by level 2 gets 1.
        m_Rank.value = 1;
        m_RankRaises = 0;
        Walk([Level(1, -1, 1, 0, helmets: ["usa_helmet_02"]), Level(2, -1, 1, 0, helmets: ["usa_helmet_03"])], Nations([early, last]));

        Assert.Equal((0, 1), (RankOf(early), RankOf(last)));
    }

    [Fact]
    public void TheRankListGroupsHighestFirstCountsColoursDownAndMovesTheHighlight()
    {
        var fields = DataAssets.Enum("RankFields", "Group", "Total");
        var ranks = Enumerable.Range(0, 10).Select(r => DataAssets.Meta($"rank{r}", DataAssets.Linked(
            new EnumLinkedData(fields, DataAssets.Text(r < 5 ? "A" : "B"), DataAssets.Long(r * 1000L))))).ToArray();
        // White is not among the four colours, so a highlighted card cannot be mistaken for an
        // ordinary one.
        var colours = new[] { Color.Red, Color.Green, Color.Blue, new Color(1f, 1f, 0f, 1f) };
        var templates = UiKit.Inactive("Templates", rect: true);
        var title = UiKit.RectObject("Title", templates.transform);
        title.AddComponent<Text>();
        var category = UiKit.RectObject("Category", templates.transform);
        var card = UiKit.RectObject("Card", templates.transform);
        var score = UiKit.RectObject("Score", card.transform).AddComponent<Text>();
        var background = card.AddComponent<Image>();
        card.AddComponent<RankCard>().Set("m_ScoreText", score).Set("m_Background", background).Set("m_PlayerRank", m_Rank).Set("m_PlayerRankColor", Color.White);
        var root = UiKit.Inactive("Ranks", rect: true);
        var content = UiKit.RectObject("Content", root.transform);
        var list = root.AddComponent<RankList>().Set("m_TitlePrefab", title).Set("m_CardPrefab", card).Set("m_CategoryPrefab", category)
            .Set("m_Container", (RectTransform)content.transform).Set("m_PlayerRank", m_Rank).Set("m_RankMeta", DataAssets.Metas(ranks))
            .Set("m_GroupMeta", DataAssets.Metas()).Set("m_BackgroundColors", colours).Set("m_LevelGroup", new EnumValue(fields, 0))
            .Set("m_RankTotalRequiredXp", new EnumValue(fields, 1));
        m_Rank.value = 7;
        root.SetActive(true);
        m_Host.Step(0f);

        // Cards are not direct children of the content: each group adds one title and one
        // category, and the cards sit elsewhere. Instantiated copies carry a name suffix, removed
        // before comparing.
        Assert.Equal(new[] { "Title", "Category", "Title", "Category" }, Enumerable.Range(0, content.transform.childCount).Select(i => content.transform.GetChild(i).sceneObject.name.Replace("(Clone)", "")));
        Assert.Equal(Enumerable.Range(0, 10).Reverse(), list.cards.Select(c => c.rank));
        // Colours run down from index 3, wrap after 0 and start again at 3 in each group: ranks 9
        // to 5 take 3, 2, 1, 0, 3, and ranks 4 to 0 repeat that. Rank 7 is the third card, so its
        // colour gives way to the highlight.
        var expected = new[] { 3, 2, 1, 0, 3, 3, 2, 1, 0, 3 }.Select(i => colours[i]).ToArray();
        expected[2] = Color.White;
        Assert.Equal(expected, list.cards.Select(c => c.backgroundColor));
        Assert.Equal("9 000", list.cards[0].GetComponentInChildren<Text>()!.text);

        m_Rank.value = 0;
        // Moving the player to rank 0 must give the old card its own colour back, index 1, as well
        // as highlight the last card.
        Assert.Equal(colours[1], list.cards[2].backgroundColor);
        Assert.Equal(Color.White, list.cards[9].backgroundColor);
    }
}
