/*
 * Checks the path of a drop table from its entries to the rows on screen, and the info panel and
 * display record of a card. LootboxTableDisplay filters and sorts the table of the current tier,
 * splits it into the m_Left and m_Right containers and sets m_Rebuild; LootboxTable then fills a
 * column from its container with pooled rows and clears the flag at the end of the frame. The
 * helpers build entries, rows and records by hand, so each step can be run alone. Linked data
 * follows the key order in m_Keys.
 */
using System.Globalization;
using Engine;
using Engine.UI;
using Fennick;
using Fennick.Configs;
using Fennick.Configs.Containers;
using Fennick.Configs.Language;
using Fennick.UI.Elements;
using Fennick.UI.MainMenu;
using Fennick.VarnexData;
using Game.Tests.Data;
using Game.Tests.Events;
using Game.Tests.UI;
using SOEvents;

namespace Game.Tests.Shop.Lootbox;

/// <summary>The drop-table popup in two columns, its rows, the card's info panel and the card's display record.</summary>
public sealed class LootboxTableTests : IDisposable
{
    private readonly HeadlessHost m_Host = new();
    /// <summary>
    /// The initializer runs before the constructor body changes the culture, so this holds the one
    /// to put back in Dispose.
    /// </summary>
    private readonly CultureInfo m_Culture = CultureInfo.CurrentCulture;
    /// <summary>
    /// EnumLinkedData matches its values to these names by position, so Entry and the consumable
    /// below must list them in the same order.
    /// </summary>
    private readonly EnumType m_Keys = DataAssets.Enum("DropTableKeys", "NamePhrase", "Name", "Rare", "Type", "Count", "TotalCount", "SortOrder", "Tier",
        "Effect", "Duration0", "Value0", "Duration1", "Value1");
    private readonly IntEvent m_Tier = ConfigAsset.Create<IntEvent>("TableTier");
    private readonly LootboxTableRowDataContainer m_Left = ConfigAsset.Create<LootboxTableRowDataContainer>("Left");
    private readonly LootboxTableRowDataContainer m_Right = ConfigAsset.Create<LootboxTableRowDataContainer>("Right");
    private readonly BoolEvent m_Rebuild = ConfigAsset.Create<BoolEvent>("Rebuild");

    /// <summary>
    /// The info text contains formatted numbers. Under a culture with a decimal comma the expected
    /// "1.5" would read "1,5".
    /// </summary>
    public LootboxTableTests() => CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("en-US");

    public void Dispose()
    {
        CultureInfo.CurrentCulture = m_Culture;
        m_Host.Reset();
    }

    /// <summary>
    /// Looks the key up by name, so the calls do not depend on its position. A misspelt name gives
    /// index -1 instead of an error here.
    /// </summary>
    private EnumValue Key(string name) => new(m_Keys, System.Array.IndexOf(m_Keys.m_EnumValues, name));

    /// <summary>A test stand-in for a tier badge: remembers the index it was given.</summary>
    private sealed class RecordingIndex : SceneComponent, IIndex
    {
        /// <summary>
        /// The start value is none of the tiers in use, so a row that never sets its badge can be
        /// told from one that sets it to 0 or -1.
        /// </summary>
        public int index = -99;

        public void SetIndex(int value) => index = value;
    }

    /// <summary>
    /// Fills the first eight slots of m_Keys in order, from NamePhrase to Tier. The defaults give
    /// an unsorted single piece of gold at tier 0, so a test states only what matters to it.
    /// </summary>
    private MetaObject Entry(string name, long total, int order = 0, int tier = 0, string type = "gold", long count = 1)
        => DataAssets.Meta(name, DataAssets.Linked(new EnumLinkedData(m_Keys, new PhraseIdValue { value = new PhraseId() }, DataAssets.Text(name), DataAssets.Int(1), DataAssets.Text(type),
            DataAssets.Long(count), DataAssets.Long(total), DataAssets.Int(order), DataAssets.Int(tier))));

    /// <summary>
    /// Hands the tables over in tier order, where m_Tier selects one by index. Enabling the holder
    /// builds the rows for the current tier, so the test can read m_Left and m_Right right after
    /// this call.
    /// </summary>
    private (LootboxTableDisplay Display, SceneObject Holder) Display(params MetaObjectContainer[] tables)
    {
        var holder = UiKit.Inactive("LootboxTablePopup");
        var enums = new LootboxTableDisplay.EnumValues
        {
            m_NamePhrase = Key("NamePhrase"), m_NameField = Key("Name"), m_Rare = Key("Rare"), m_Type = Key("Type"), m_Count = Key("Count"),
            m_TotalCount = Key("TotalCount"), m_SortOrder = Key("SortOrder"), m_Tier = Key("Tier"),
        };
        var display = holder.AddComponent<LootboxTableDisplay>().Set("m_LootboxTier", m_Tier).Set("m_TierData", tables).Set("m_Enums", enums)
            .Set("m_FirstTable", m_Left).Set("m_SecondTable", m_Right).Set("m_RequiredUpdate", m_Rebuild);
        holder.SetActive(true);
        return (display, holder);
    }

    [Fact]
    public void FiveRowsSplitIntoRows024OnTheLeftAnd13WithOneEmptyRowOnTheRight()
    {
        var rows = Enumerable.Range(0, 5).Select(i => new LootboxTableRowData { itemName = "r" + i }).ToArray();
        // Rounds up, so that an odd row goes to the left column: 5 rows give 3 per column, 6 in
        // all, and the sixth place is filled with null on the right.
        int half = (rows.Length + 1) / 2;

        Assert.Equal(["r0", "r2", "r4"], LootboxTableDisplay.SplitData(rows, 0, half).Select(r => r?.itemName));
        Assert.Equal(["r1", "r3", null], LootboxTableDisplay.SplitData(rows, 1, half).Select(r => r?.itemName));
    }

    [Fact]
    public void TheTableLeavesOutEntriesOfNoTotalSortsAndIsBuiltOncePerTable()
    {
        // b and a share sort order 0: the later name first; the two "c" rows: the lower tier first.
        var broken = DataAssets.Meta("broken", DataAssets.Linked(new EnumLinkedData(m_Keys, null, DataAssets.Text("broken"))));
        // The entry without a total and the one with total 0 drop out. The other five sort to b,
        // a, c of tier 1, c of tier 2 and z, and taking turns they give b, c, z on the left and a,
        // c and an empty row on the right.
        var table = DataAssets.Metas(Entry("a", 5), broken, Entry("gone", 0), Entry("b", 5), Entry("c", 2, order: 1, tier: 2), Entry("c", 2, order: 1, tier: 1), Entry("z", 1, order: 2));
        var other = DataAssets.Metas(Entry("x", 1));
        var (_, holder) = Display(table, other);

        Assert.Equal(["b", "c", "z"], m_Left.data.Select(r => r?.itemName));
        Assert.Equal(["a", "c", null], m_Right.data.Select(r => r?.itemName));
        Assert.Equal((1, 2), (m_Left.data[1].tier, m_Right.data[1].tier));
        Assert.True(m_Rebuild.value);

        // Enabling again with the same tier must not build the rows again, or every opening of the
        // popup would recreate the same list.
        m_Rebuild.value = false;
        holder.SetActive(false);
        holder.SetActive(true);
        Assert.False(m_Rebuild.value);

        // There are only two tables, so tier 5 has none. The rows already built stay, and no index
        // error may come out of it.
        m_Tier.value = 5;
        holder.SetActive(false);
        holder.SetActive(true);
        Assert.Equal(["b", "c", "z"], m_Left.data.Select(r => r?.itemName));

        m_Tier.value = 1;
        holder.SetActive(false);
        holder.SetActive(true);
        // Tier 1 does have a table of its own, so the rows are replaced.
        Assert.Equal(["x"], m_Left.data.Select(r => r?.itemName));
    }

    /// <summary>
    /// Builds a row with all its labels, and a RecordingIndex as its badge so that the tier passed
    /// on can be read back.
    /// </summary>
    private (LootboxTableRow Row, Text Name, Text Count, Text Total, SceneObject TotalBackground, RecordingIndex Tier) Row(SceneObject? parent = null)
    {
        var root = UiKit.RectObject("Row", parent?.transform);
        Text Label(string name) => UiKit.RectObject(name, root.transform).AddComponent<Text>();
        var name = Label("Name");
        var count = Label("Count");
        var total = Label("Total");
        var totalBackground = UiKit.RectObject("TotalBackground", root.transform);
        var tier = UiKit.RectObject("Tier", root.transform).AddComponent<RecordingIndex>();
        var row = root.AddComponent<LootboxTableRow>().Set("m_NameField", name).Set("m_Count", count).Set("m_TotalCount", total)
            .Set("m_Background", root.AddComponent<Image>()).Set("m_TotalBackground", totalBackground).Set("m_TierIndexes", new SceneComponent[] { tier });
        return (row, name, count, total, totalBackground, tier);
    }

    /// <summary>
    /// A count of 1 is left blank, as it says nothing beyond the name. Tier 0 is a real tier and
    /// gets a badge, -1 does not, and "Meds" gets none even with tier 2. Where the badge is hidden
    /// its index stays -99, so SetIndex was not called.
    /// </summary>
    [Theory]
    [InlineData("gold", 1, 0, "", true, 0)]
    [InlineData("ammo", 2, 2, "2", true, 2)]
    [InlineData("Meds", 3, 2, "3", false, -99)]
    [InlineData("weapons", 1, -1, "", false, -99)]
    public void ARowShowsACountAboveOneAndATierBadgeForTieredKindsButMeds(string type, long count, int tier, string countText, bool badge, int index)
    {
        var (row, name, countField, total, _, badgeIndex) = Row();
        var data = new LootboxTableRowData { itemName = "item", type = type, count = count, totalCount = 12, tier = tier };

        // Setting the same data twice must give the same row as setting it once, as pooled rows
        // are filled repeatedly.
        row.SetData(data, Color.Red);
        row.SetData(data, Color.Red);

        Assert.Equal(("item", countText, "12"), (name.text, countField.text, total.text));
        Assert.Equal((badge, index), (badgeIndex.sceneObject.activeSelf, badgeIndex.index));
    }

    [Fact]
    public void AnEmptyRowShowsNoTextsNoTotalBackgroundAndNoBadge()
    {
        var (row, name, count, total, totalBackground, tier) = Row();
        // The row is filled first, so that the empty data has something to clear. A reused row
        // would otherwise keep showing the previous item.
        row.SetData(new LootboxTableRowData { itemName = "item", type = "ammo", count = 5, totalCount = 5, tier = 1 }, Color.Red);

        row.SetData(null, Color.Blue);

        Assert.Equal(("", "", ""), (name.text, count.text, total.text));
        Assert.False(totalBackground.activeSelf);
        Assert.False(tier.sceneObject.activeSelf);
    }

    [Fact]
    public void AColumnPoolsOneRowPerRowInAlternatingColoursAndClearsItsFlagAtTheEndOfTheFrame()
    {
        var template = UiKit.Inactive("RowTemplate", rect: true);
        template.AddComponent<Image>();
        template.AddComponent<LootboxTableRow>().Set("m_Background", template.GetComponent<Image>());
        var column = UiKit.Inactive("Column", rect: true);
        var content = UiKit.RectObject("Content", column.transform);
        // The buffer holds 2 rows while the data has 3, so the pool must also supply a row beyond
        // its buffer.
        column.AddComponent<SceneObjectPool>().Set("m_Container", content.transform).Set("m_ObjectTemplate", template).Set("m_BufferSize", 2);
        column.AddComponent<LootboxTable>().Set("m_Data", m_Left).Set("m_Recreate", m_Rebuild).Set("m_EvenColor", Color.Red).Set("m_OddColor", Color.Blue);
        m_Left.Initialize([new LootboxTableRowData { itemName = "a", totalCount = 1 }, new LootboxTableRowData { itemName = "b", totalCount = 1 }, null!]);
        m_Rebuild.value = true;

        column.SetActive(true);

        var rows = column.GetComponentsInChildren<LootboxTableRow>(false);
        // Colours go by position from 0, so the third row is red again. The empty row is coloured
        // like the others, which keeps the pattern unbroken.
        Assert.Equal([Color.Red, Color.Blue, Color.Red], rows.Select(r => r.GetComponent<Image>()!.color));
        Assert.Equal(["a", "b", null], rows.Select(r => r.data?.itemName));
        // The flag outlives the enabling call and is cleared only after a step, so another column
        // reading the same flag in that frame still sees it.
        Assert.True(m_Rebuild.value);
        m_Host.Step();
        Assert.False(m_Rebuild.value);
    }

    private static PhraseId Phrase(string text)
    {
        var dictionary = ConfigAsset.Create<Dictionary>("EffectPhrases");
        var table = ConfigAsset.Create<LanguageDictionary>();
        table.m_aPhrases = [text, "A box of your choice"];
        // The current language table is a private field, so reflection puts it there without
        // loading a language. The GetField result is used without a check, so renaming the field
        // makes this throw.
        typeof(Dictionary).GetField("m_CurrentDictionary", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!.SetValue(dictionary, table);
        return new PhraseId(dictionary, 0);
    }

    [Fact]
    public void TheInfoFillsAConsumablesBoostsIntoItsEffectAndHidesForItems()
    {
        var effect = Phrase("{0} s at {1}, then {2} s at {3}");
        // Eight nulls skip NamePhrase to Tier, so the phrase lands under Effect and the numbers
        // under Duration0, Value0, Duration1 and Value1.
        var meds = DataAssets.Meta("meds_kit", DataAssets.Linked(new EnumLinkedData(m_Keys, null, null, null, null, null, null, null, null,
            new PhraseIdValue { value = effect }, DataAssets.Make<FloatValue, float>(30f), DataAssets.Make<FloatValue, float>(1.5f),
            DataAssets.Make<FloatValue, float>(60f), DataAssets.Make<FloatValue, float>(2f))));
        var record = ConfigAsset.Create<RewardDisplayDataEvent>("CardRecord");
        var root = UiKit.Inactive("Info", rect: true);
        var button = UiKit.RectObject("InfoButton", root.transform);
        var popup = UiKit.RectObject("InfoPopup", root.transform);
        popup.SetActive(false);
        var message = UiKit.RectObject("Message", popup.transform).AddComponent<Text>();
        var info = root.AddComponent<LootboxInfo>().Set("m_InfoButton", button).Set("m_InfoPopup", popup).Set("m_MessageField", message)
            .Set("m_RewardData", record).Set("m_DefaultEffect", new PhraseId(effect.m_Dictionary, 1))
            .Set("m_Enums", new LootboxInfo.EnumValues
            {
                effect = Key("Effect"),
                boosts = [new() { duration = Key("Duration0"), value = Key("Value0") }, new() { duration = Key("Duration1"), value = Key("Value1") }],
            });
        root.SetActive(true);

        record.value = Record(RewardDisplayData.ERewardType.Consumable, meds);
        // Each boost fills two places, duration before value: 30 and 1.5 go to {0} and {1}, 60 and
        // 2 to {2} and {3}.
        Assert.Equal(("30 s at 1.5, then 60 s at 2", true), (message.text, button.activeSelf));
        info.Toggle();
        Assert.True(popup.activeSelf);
        info.Toggle();
        Assert.False(popup.activeSelf);

        record.value = Record(RewardDisplayData.ERewardType.Item, null);
        // For an item only the button is hidden. The message keeps the previous text, so a visible
        // button is what tells that the text is current.
        Assert.Equal(("30 s at 1.5, then 60 s at 2", false), (message.text, button.activeSelf));

        record.value = Record(RewardDisplayData.ERewardType.Default, null);
        Assert.Equal(("A box of your choice", true), (message.text, button.activeSelf));
    }

    /// <summary>
    /// A record with just a type and an item; its tier and count stay at their defaults unless the
    /// test sets them.
    /// </summary>
    private static RewardDisplayData Record(RewardDisplayData.ERewardType type, MetaObject? item)
    {
        var record = ConfigAsset.Create<RewardDisplayData>();
        record.rewardType = type;
        record.item = item;
        return record;
    }

    [Fact]
    public void ACardOfDiamondsAndAHelmetShowsTheDiamondsAndAConsumableCardShowsTheConsumable()
    {
        var diamondTemplate = Record(RewardDisplayData.ERewardType.Currency, null);
        // Marks the diamond template, so the tier in the result shows which of the two currency
        // templates was used.
        diamondTemplate.tier = -1;
        var templates = ConfigAsset.Create<RewardDisplayDataContainer>("CurrencyTemplates");
        templates.m_Data = [Record(RewardDisplayData.ERewardType.Currency, null), diamondTemplate];
        var ammo = ConfigAsset.Create<MetaObjectContainerContainer>("ConsumableDisplays");
        ammo.m_Data = [DataAssets.Metas(DataAssets.Meta("ammo_ap", DataAssets.Linked(new EnumLinkedData(m_Keys))))];
        var holder = UiKit.Inactive("Read");
        var read = holder.AddComponent<LootboxRewardDisplayRead>().Set("m_CurrencyRewardData", templates).Set("m_ConsumablesData", ammo);
        holder.SetActive(true);

        // The reward holds both diamonds and a helmet, and the diamonds must decide the card:
        // count 5 with the tier of the diamond template.
        var diamonds = read.Read(new Fennick.VarnexData.RewardData { diamond = 5, helmets = new() { ["usa_helmet_03.pst"] = 4 } })!;
        var consumable = read.Read(new Fennick.VarnexData.RewardData { ammo = new() { ["ammo_ap"] = 10 } })!;

        Assert.Equal((5L, -1, RewardDisplayData.ERewardType.Currency), (diamonds.count, diamonds.tier, diamonds.rewardType));
        Assert.Equal((10L, "ammo_ap", RewardDisplayData.ERewardType.Consumable), (consumable.count, consumable.item!.name, consumable.rewardType));
        // An ammo key without a display entry gives no record, and neither does an empty reward,
        // so callers of Read must be ready for null.
        Assert.Null(read.Read(new Fennick.VarnexData.RewardData { ammo = new() { ["ammo_none"] = 1 } }));
        Assert.Null(read.Read(new Fennick.VarnexData.RewardData()));
    }
}
