/*
 * Exercises achievement rows and the table that lists them, with tracked counts and claims held in
 * memory. Data() builds an achievement's base values and levels, and Row() wires a complete row,
 * activates it and hands it that data. The tests then change m_Tracking or call Claim() and read
 * the row's texts, button and progress, or the rewarded balance. The last test lets
 * AchievementsTable fill a pool of rows and checks their order and the claimed total.
 */
using Engine;
using Engine.UI;
using Fennick;
using Fennick.Configs;
using Fennick.Configs.Containers;
using Fennick.Configs.Language;
using Fennick.Consumable;
using Fennick.UI.MainMenu;
using Fennick.VarnexData;
using Game.Tests.Data;
using Game.Tests.Events;
using SOEvents;

namespace Game.Tests.Shop.Achievements;

/// <summary>An achievement row over small editor data: its count, claim, order, hidden description and numerals.</summary>
public sealed class AchievementRowTests : IDisposable
{
    /// <summary>
    /// The declaration order sets the indexes: Key() casts a member to its number, Values() stores
    /// by that number, and m_Keys takes its names in the same order.
    /// </summary>
    private enum K { Name, Description, Icon, RewardIcon, RewardDescription, Tracker, Rarity, TrackerCount, RewardText, RewardValue, Lootbox, Consumable, Currency, RewardName }

    private readonly HeadlessHost m_Host = new();
    private readonly EnumType m_Keys = DataAssets.Enum("RowKeys", Enum.GetNames<K>());
    private readonly AchievementTrackingData m_Tracking = ConfigAsset.Create<AchievementTrackingData>();
    private readonly AchievementsClaimedData m_Claimed = ConfigAsset.Create<AchievementsClaimedData>();
    private readonly Dictionary m_Phrases = ConfigAsset.Create<Dictionary>("RowPhrases");
    private readonly ColorVariable m_CountColor = ConfigAsset.Create<ColorVariable>();

    public AchievementRowTests()
    {
        var table = ConfigAsset.Create<LanguageDictionary>();
        // PhraseId picks from this array by index: 0 is the name, 1 the description and 2 the text
        // of a hidden achievement.
        table.m_aPhrases = new[] { "Sharpshooter", "Injure enemies", "???", "Lone wolf" };
        // The current table is a private field, so it is set by reflection. If that field is
        // renamed, GetField returns null and the constructor throws, failing the tests of this
        // class.
        typeof(Dictionary).GetField("m_CurrentDictionary", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!.SetValue(m_Phrases, table);
        // Opaque red gives the FF0000FF that the count texts below expect in their colour tag.
        m_CountColor.m_Value = new Color(1f, 0f, 0f, 1f);
    }

    public void Dispose() => m_Host.Reset();

    private EnumValue Key(K k) => new(m_Keys, (int)k);

    private PhraseIdValue Phrase(int id) => DataAssets.Make<PhraseIdValue, PhraseId>(new PhraseId(m_Phrases, id));

    /// <summary>
    /// Returns an array as long as K, with null for keys that were not passed; a key passed twice
    /// keeps its last value.
    /// </summary>
    private Value?[] Values(params (K Key, Value Value)[] set)
    {
        var values = new Value?[Enum.GetValues<K>().Length];
        foreach (var (k, v) in set)
            values[(int)k] = v;
        return values;
    }

    /// <summary>
    /// Makes one achievement whose reward kinds default to -1, so a test names just the kind it
    /// wants to be paid. Levels is returned unwrapped, since a row takes the container itself while
    /// the table needs it inside a MetaObject.
    /// </summary>
    private (MetaObject Base, MetaContainer Levels) Data(string id, int rarity, int[] targets, int currency = -1, int consumable = -1, string rewardName = "")
    {
        var baseObject = DataAssets.Meta(id, DataAssets.Linked(new EnumLinkedData(m_Keys, Values(
            (K.Name, Phrase(0)), (K.Description, Phrase(1)), (K.Tracker, DataAssets.Int((int)EAchievementEvent.OnEnemyInjured)),
            (K.Rarity, DataAssets.Int(rarity)), (K.Lootbox, DataAssets.Int(-1)), (K.Consumable, DataAssets.Int(consumable)),
            (K.Currency, DataAssets.Int(currency)), (K.RewardName, DataAssets.Text(rewardName))))));
        var levels = ConfigAsset.Create<MetaContainer>();
        // Rewards grow with the level index: level 0 pays 100, level 1 pays 200, level 2 pays 300.
        levels.m_Data = targets.Select((t, k) => (BaseMetaData?)DataAssets.Linked(new EnumLinkedData(m_Keys, Values(
            (K.TrackerCount, DataAssets.Int(t)), (K.RewardText, DataAssets.Text($"{(k + 1) * 100} gold")),
            (K.RewardValue, DataAssets.Make<FloatValue, float>((k + 1) * 100f)))))).ToArray();
        return (baseObject, levels);
    }

    private sealed record RowParts(AchievementRow Row, Text Name, Text Description, Text Count, Button Claim);

    /// <summary>
    /// Builds the row on an inactive object, activates it once it is wired, and calls SetData last.
    /// Tracked counts and claims that the first display should show must therefore be stored before
    /// this call.
    /// </summary>
    private RowParts Row(string id, int[] targets, int rarity = 0, int currency = -1, int consumable = -1, string rewardName = "",
        LongSOEventContainer? balances = null, ConsumableStates? consumables = null)
    {
        var holder = new SceneObject("Row" + id, typeof(RectTransform));
        holder.SetActive(false);
        // Adds a text as a child of the holder; it is a local function because it captures that
        // holder.
        Text Label(string name)
        {
            var child = new SceneObject(name, typeof(RectTransform));
            child.transform.SetParent(holder.transform, false);
            return child.AddComponent<Text>();
        }
        var ui = new AchievementRow.UI { m_Name = Label("Name"), m_Description = Label("Description"), m_CountDisplay = Label("Count"), m_RewardText = Label("Reward"), m_Completed = Label("Completed") };
        var button = new SceneObject("Claim", typeof(RectTransform));
        button.transform.SetParent(holder.transform, false);
        ui.m_ClaimButton = button.AddComponent<Button>();
        var numerals = ConfigAsset.Create<StringContainer>();
        // Index 0 is blank so that the numeral index equals the one-based level: the first level
        // reads I, and three levels end at III.
        numerals.Initialize(new[] { "", "I", "II", "III" });
        var enums = new AchievementRow.Enums
        {
            m_Name = Key(K.Name), m_Description = Key(K.Description), m_RewardDescription = Key(K.RewardDescription), m_Tracker = Key(K.Tracker),
            m_Rarity = Key(K.Rarity), m_TrackerCount = Key(K.TrackerCount), m_RewardText = Key(K.RewardText), m_RewardValue = Key(K.RewardValue),
        };
        // The claim component sits on the same object as the row. Balances and consumables stay
        // null unless the test passes them, so a test that claims a reward supplies the matching
        // store.
        holder.AddComponent<AchievementRowClaim>().Set("m_Currency", balances).Set("m_ConsumableSaveData", consumables)
            .Set("m_Enums", new AchievementRowClaim.Enums { m_LootboxRewardType = Key(K.Lootbox), m_ConsumableRewardType = Key(K.Consumable), m_CurrencyRewardType = Key(K.Currency), m_RewardName = Key(K.RewardName) });
        var row = holder.AddComponent<AchievementRow>().Set("m_TrackingData", m_Tracking).Set("m_ClaimData", m_Claimed).Set("m_RomanNumbers", numerals)
            .Set("m_CountColor", m_CountColor).Set("m_HiddenAchievementPhrase", new PhraseId(m_Phrases, 2)).Set("m_UI", ui).Set("m_Enums", enums);
        holder.SetActive(true);
        var (baseObject, levels) = Data(id, rarity, targets, currency, consumable, rewardName);
        row.SetData(baseObject, levels);
        return new RowParts(row, ui.m_Name!, ui.m_Description!, ui.m_CountDisplay!, ui.m_ClaimButton!);
    }

    [Fact]
    public void ThirtyTowardsTenFiftyAndAHundredReadsTenOfTenThenTwentyOfFortyAfterTheClaim()
    {
        var balances = ConfigAsset.Create<LongSOEventContainer>();
        // Two channels are needed because the test passes currency 1, which is the index paid
        // into.
        balances.Initialize(new[] { ConfigAsset.Create<LongEvent>(), ConfigAsset.Create<LongEvent>() });
        m_Tracking.Set(EAchievementEvent.OnEnemyInjured, 30);
        var parts = Row("7", new[] { 10, 50, 100 }, currency: 1, rewardName: "diamond", balances: balances);

        // The shown count stops at the target, so 30 tracked reads 10 of 10.
        Assert.Equal("<color=#FF0000FF>10</color>/10", parts.Count.text);
        Assert.True(parts.Claim.interactable);
        Assert.Equal("Sharpshooter I", parts.Name.text);

        parts.Row.Claim();

        // After the claim, count and target are measured from the previous target: 30 - 10 = 20 of
        // 50 - 10 = 40.
        Assert.Equal("<color=#FF0000FF>20</color>/40", parts.Count.text);
        Assert.False(parts.Claim.interactable);
        Assert.Equal(1, m_Claimed.Read(7));
        Assert.Equal(100, balances[1].value);
        Assert.Equal("Sharpshooter II", parts.Name.text);
    }

    [Fact]
    public void CompletedRowsSortLastAndEqualProgressGoesByAscendingId()
    {
        m_Tracking.Set(EAchievementEvent.OnEnemyInjured, 500);
        // Two claims on two levels finish achievement 3. It has the lowest id, so its last place
        // cannot come from the id order.
        m_Claimed.Append(3, 2);
        var done = Row("3", new[] { 10, 50 });
        // Rows 9 and 4 have both reached their one unclaimed level and so tie on progress. The
        // higher id is created first because OrderBy is stable and would otherwise hide a missing
        // id comparison.
        var later = Row("9", new[] { 10 });
        var earlier = Row("4", new[] { 10 });

        var sorted = new[] { done.Row, later.Row, earlier.Row }.OrderBy(r => r, Comparer<AchievementRow>.Create(AchievementRow.Compare)).Select(r => r.id);

        Assert.True(done.Row.completed);
        // Higher progress sorts first, so -1 puts a finished row behind the others.
        Assert.Equal(-1f, done.Row.progress);
        Assert.Equal(new[] { 4, 9, 3 }, sorted);
    }

    [Fact]
    public void AHiddenAchievementShowsTheHiddenTextUntilItsLevelIsReached()
    {
        m_Tracking.Set(EAchievementEvent.OnEnemyInjured, 4);
        // Rarity 2 is what hides the description here; 4 of 10 keeps it hidden.
        var parts = Row("5", new[] { 10 }, rarity: 2);
        Assert.Equal("???", parts.Description.text);

        // The row is not given its data again: the tracked change itself must refresh the
        // description.
        m_Tracking.Set(EAchievementEvent.OnEnemyInjured, 10);

        Assert.Equal("Injure enemies", parts.Description.text);
        // a single level has no numeral
        Assert.Equal("Sharpshooter", parts.Name.text);
    }

    [Fact]
    public void MoreClaimsThanLevelsShowTheRowFinishedWithTheLastNumeral()
    {
        // Capture has to start before Row(), because the error is logged while the row first
        // writes its name.
        using var log = Log.Capture();
        // Nine claims on three levels must be cut to 3; taken as a numeral index, 9 would run past
        // the four entries.
        m_Claimed.Append(6, 9);
        var parts = Row("6", new[] { 10, 50, 100 });

        Assert.True(parts.Row.completed);
        Assert.Equal(3, parts.Row.currentLevel);
        Assert.Equal("Sharpshooter III", parts.Name.text);
        Assert.Contains(log.Errors, l => l.message.StartsWith("AchievementRow::WriteName", StringComparison.Ordinal));
    }

    [Fact]
    public void AConsumableRewardGoesToTheFirstEntryWithItsIdWhateverItsType()
    {
        var consumables = ConfigAsset.Create<ConsumableStates>();
        consumables.Initialize(new[]
        {
            new ConsumableData { m_Id = "bandage", m_Type = EConsumableType.ammo },
            new ConsumableData { m_Id = "bandage", m_Type = EConsumableType.meds },
        });
        m_Tracking.Set(EAchievementEvent.OnEnemyInjured, 10);
        var parts = Row("8", new[] { 10 }, consumable: 1, rewardName: "bandage", consumables: consumables);

        parts.Row.Claim();

        // The level 0 reward of 100 goes to the first matching entry alone, though the second has
        // the same id.
        Assert.Equal(100, consumables.data[0].m_Count.value);
        Assert.Equal(0, consumables.data[1].m_Count.value);
        Assert.True(parts.Row.completed);
    }
    [Fact]
    public void TheTableSortsItsRowsWhenOpenedAndCountsTheClaimedLevels()
    {
        m_Tracking.Set(EAchievementEvent.OnEnemyInjured, 30);
        m_Claimed.Append(3, 1);
        m_Claimed.Append(2, 2);
        var a = Data("3", 0, new[] { 10, 100 });
        var b = Data("2", 0, new[] { 10, 20 });
        var c = Data("5", 0, new[] { 10, 50, 100 });
        var template = new SceneObject("RowTemplate", typeof(RectTransform));
        // The template is kept inactive and has no UI or claim component, so this test covers
        // order and counting without texts or payouts.
        template.SetActive(false);
        template.AddComponent<AchievementRow>().Set("m_TrackingData", m_Tracking).Set("m_ClaimData", m_Claimed)
            .Set("m_Enums", new AchievementRow.Enums { m_Tracker = Key(K.Tracker), m_TrackerCount = Key(K.TrackerCount) });
        var window = new SceneObject("Window", typeof(RectTransform));
        window.SetActive(false);
        var list = new SceneObject("List", typeof(RectTransform));
        list.transform.SetParent(window.transform, false);
        var pool = window.AddComponent<SceneObjectPool>();
        pool.m_Container = list.transform;
        pool.m_ObjectTemplate = template;
        // Four pooled objects are enough for the three rows.
        pool.m_BufferSize = 4;
        var countHolder = new SceneObject("Count", typeof(RectTransform));
        countHolder.transform.SetParent(window.transform, false);
        var count = countHolder.AddComponent<Text>();
        var table = window.AddComponent<AchievementsTable>().Set("m_BaseData", DataAssets.Metas(a.Base, b.Base, c.Base))
            .Set("m_LevelsData", DataAssets.Metas(DataAssets.Meta("3", a.Levels), DataAssets.Meta("2", b.Levels), DataAssets.Meta("5", c.Levels)))
            .Set("m_Pool", pool).Set("m_CompletedCount", count);

        // Activation fills and sorts the table, so the claims, counts and references must be in
        // place by now.
        window.SetActive(true);

        // 5 reached its level (1.0), 3 stands at 20/90, 2 is finished
        Assert.Equal(new[] { 5, 3, 2 }, table.rows.Select(r => r.id));
        // The order of the child objects must match the row list, since a sorted list alone would
        // not move anything on screen.
        Assert.Equal(new[] { 5, 3, 2 }, Enumerable.Range(0, 3).Select(i => list.transform.GetChild(i).GetComponent<AchievementRow>()!.id));
        // Claimed levels over levels in total: 1 + 2 + 0 of 2 + 2 + 3.
        Assert.Equal("3/7", count.text);
        table.rows[0].Claim();
        Assert.Equal("4/7", count.text);
        // After its claim, achievement 5 stands at 20/40, still ahead of 20/90, so it stays first.
        Assert.Equal(5, table.rows[0].id);
    }
}
