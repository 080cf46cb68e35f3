/*
 * Checks the popup records, the drop table order, the leaderboard reward lookup, the reward
 * display assets filled from item and weapon data, and the resets of the nation equipment. The
 * records are plain objects built in place, while the display tests share DisplayData, which
 * builds a small nest of containers and the keys that read it. The item and weapon lookups both
 * run on that nest, so a change to its names, tiers or icons moves the expected values of both
 * tests.
 */
using System.Globalization;
using Engine;
using Fennick.Configs;
using Fennick.Configs.Containers;
using Fennick.Configs.Language;
using Fennick.UI.MainMenu;
using Fennick.VarnexData;
using static Game.Tests.Data.Upgrades.UpgradeAssets;

namespace Game.Tests.Data.Popups;

public class PopupRecordTests
{
    /// <summary>
    /// Pairs each record with the kind its constructor must set. The plain PopupData appears twice,
    /// because its kind is an optional argument that falls back to None.
    /// </summary>
    public static IEnumerable<object[]> Kinds() => new[]
    {
        new object[] { new PopupData("p"), EPopupType.None },
        new object[] { new PopupData("p", EPopupType.Rollback), EPopupType.Rollback },
        new object[] { new Fennick.UI.MainMenu.RewardData("p"), EPopupType.Reward },
        new object[] { new TalentRewardData("p"), EPopupType.TalentReward },
        new object[] { new NoFundsData("p"), EPopupType.Funds },
        new object[] { new LootboxTableData("p"), EPopupType.LootboxTable },
        new object[] { new NationUnlockData("p"), EPopupType.NationUnlock },
        new object[] { new LevelUpRewardData("p"), EPopupType.LevelUpReward },
        new object[] { new GearUnlockData("p"), EPopupType.GearUnlock },
        new object[] { new InfoData("p"), EPopupType.Info },
    };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void EachRecordFixesItsKindAndKeepsItsId(PopupData popup, EPopupType expected)
    {
        Assert.Equal(expected, popup.popupType);
        Assert.Equal("p", popup.id);
    }

    [Fact]
    public void RecordsStartEmptyAndTellWhatTheyHold()
    {
        Assert.Equal(ECurrencyType.Gold, new NoFundsData("n").currency);
        Assert.Equal(ECurrencyType.Snowmen, new NoFundsData("n", ECurrencyType.Snowmen).currency);

        var levelUp = new LevelUpRewardData("l");
        // Joined with || so that either flag being true fails the check; the later check uses &&
        // because both must then be true.
        Assert.False(levelUp.hasRecon || levelUp.hasRewards);
        levelUp.AddReward(ConfigAsset.Create<RewardDisplayData>());
        var recon = ConfigAsset.Create<RewardDisplayData>();
        levelUp.AddReconReward(ConfigAsset.Create<RewardDisplayData>());
        // The second recon reward replaces the first, so reconReward must be this exact instance.
        levelUp.AddReconReward(recon);
        Assert.True(levelUp.hasRecon && levelUp.hasRewards);
        Assert.Same(recon, levelUp.reconReward);

        var gear = new GearUnlockData("g") { weaponReward = ConfigAsset.Create<WeaponRewardDisplayData>() };
        Assert.Equal((true, false), (gear.isWeapon, gear.isItem));

        var info = new InfoData("i", "hello", new System.Numerics.Vector3(1, 2, 3));
        Assert.Equal(("hello", 2f), (info.message, info.position.Y));

        var talent = new TalentRewardData("t");
        // The type is passed as lower-case text and turned into the enum value by the TalentData
        // constructor.
        talent.Add(new TalentRewardData.TalentData(3, 2, "soft"));
        Assert.Equal((3L, 2L, TalentRewardData.ETalentType.Soft), (talent.data[0].talentLvl, talent.data[0].traitCount, talent.data[0].talentType));
    }

    /// <summary>
    /// Letter case is ignored, but the text must be a single name. Enum.Parse by itself would also
    /// take digits such as "1" and comma-separated lists of names, so those rows guard a stricter
    /// check. A null expectation means that the constructor has to throw.
    /// </summary>
    [Theory]
    [InlineData("RARE", TalentRewardData.ETalentType.Rare)]
    [InlineData("free", TalentRewardData.ETalentType.Free)]
    [InlineData("Extra", TalentRewardData.ETalentType.Extra)]
    [InlineData("gold", null)]
    [InlineData("1", null)]
    [InlineData("", null)]
    [InlineData("Soft,Hard", null)]
    public void ATalentTypeTextMustNameAValue(string text, TalentRewardData.ETalentType? expected)
    {
        if (expected is { } type)
            Assert.Equal(type, new TalentRewardData.TalentData(1, 1, text).talentType);
        else
            Assert.Throws<ArgumentException>(() => new TalentRewardData.TalentData(1, 1, text));
    }

    private static LootboxTableRowData Row(int sortOrder, string name, int tier) => new() { sortOrder = sortOrder, itemName = name, tier = tier };

    /// <summary>
    /// Sort order goes up, names go down within one order, and tiers go up within one name. So z
    /// with order 0 leads, both b rows come before a, and b with tier 1 comes before b with tier 2.
    /// </summary>
    [Fact]
    public void DropTableRowsSortByOrderThenNameDescendingThenTier()
    {
        var saved = CultureInfo.CurrentCulture;
        try
        {
            // A fixed culture keeps a culture-sensitive comparison of names the same on every
            // machine; the finally block puts the old one back even when the assertion fails.
            CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("en-US");
            var rows = new List<LootboxTableRowData> { Row(1, "b", 2), Row(1, "a", 1), Row(0, "z", 5), Row(1, "b", 1) };
            rows.Sort();
            Assert.Equal(new[] { (0, "z", 5), (1, "b", 1), (1, "b", 2), (1, "a", 1) }, rows.Select(r => (r.sortOrder, r.itemName!, r.tier)));
        }
        finally
        {
            CultureInfo.CurrentCulture = saved;
        }
    }

    /// <summary>
    /// Each count is the length of a run of places, not a last place. The runs 1, 2.9 and 7 cover
    /// place 1, places 2 to 3 and places 4 to 10, so 2.9 is worth two places and is not rounded up
    /// to three. Place 11 is past the last run and gets null, written here as -1.
    /// </summary>
    [Theory]
    [InlineData(1, 0)]
    [InlineData(2, 1)]
    [InlineData(3, 1)]
    [InlineData(4, 2)]
    [InlineData(10, 2)]
    [InlineData(11, -1)]
    public void ALeaderboardPlaceGetsTheRewardWhoseRunOfPlacesReachesIt(int place, int expected)
    {
        const string json = """
            { "ratingRewards": { "Wooden": { "count": 10, "rewards": [
              { "count": 1, "rewards": { "phrase": 1 } },
              { "count": 2.9, "rewards": { "phrase": 2 } },
              { "count": 7, "rewards": { "phrase": 3 } } ] } } }
            """;
        var table = Fennick.Backend.BackendJson.Deserialize<LeaderboardRewards>(json)!;
        var data = table.ratingRewards["Wooden"];

        var reward = data.GetReward(place);

        Assert.Equal(expected < 0 ? null : data.rewards![expected], reward);
    }

    /// <summary>
    /// The values of each item are listed in the order of the enum fields, and the keys point at
    /// the same indexes 0 to 3, so the two orders must change together. The name helmet is in the
    /// second and third containers with different phrases, icons and tiers, which shows which
    /// container a lookup used.
    /// </summary>
    private static (MetaObjectContainerContainer nest, RewardDisplayData.EnumReadData keys, Dictionary phrases) DisplayData()
    {
        var fields = DataAssets.Enum("Display", "Name", "Icon", "Tier", "WeaponIcon");
        var phrases = ConfigAsset.Create<Dictionary>("Names");
        MetaObject Item(string name, int phrase, string icon, int tier) => DataAssets.Meta(name, DataAssets.Linked(new EnumLinkedData(fields,
            new PhraseIdValue { value = new PhraseId(phrases, phrase) }, DataAssets.AssetRef(icon), DataAssets.Int(tier), DataAssets.AssetRef("w_" + icon))));
        var nest = ConfigAsset.Create<MetaObjectContainerContainer>();
        nest.m_Data = new[]
        {
            DataAssets.Metas(Item("other", 0, "o", 1)),
            DataAssets.Metas(Item("helmet", 2, "second", 2)),
            DataAssets.Metas(Item("helmet", 3, "third", 3)),
        };
        var keys = new RewardDisplayData.EnumReadData
        {
            m_Name = new EnumValue(fields, 0), m_Icon = new EnumValue(fields, 1), m_Tier = new EnumValue(fields, 2), m_WeaponIcon = new EnumValue(fields, 3),
        };
        return (nest, keys, phrases);
    }

    [Fact]
    public void AnItemRewardTakesTheFirstContainerThatHoldsTheName()
    {
        var (nest, keys, phrases) = DisplayData();

        // The first container lacks helmet, so the search moves on to the second and stops there:
        // phrase 2, icon "second", tier 2. The third container would have given 3, "third" and 3.
        var display = RewardDisplayData.GetItemRewardFromData(nest, "helmet", keys);

        Assert.Equal((1L, 2, 2, "second", RewardDisplayData.ERewardType.Item), (display.count, display.tier, display.name!.id, display.icon!.value, display.rewardType));
        Assert.Same(phrases, display.name.m_Dictionary);
        Assert.Same(nest[1][0], display.item);

        var copy = ConfigAsset.Create<RewardDisplayData>();
        copy.Copy(display);
        Assert.Equal((display.count, display.tier, display.name, display.icon, display.item, display.rewardType), (copy.count, copy.tier, copy.name, copy.icon, copy.item, copy.rewardType));

        // An unknown name gives an empty display with count 0 instead of null or an exception, and
        // a null nest is accepted too.
        var empty = RewardDisplayData.GetItemRewardFromData(nest, "missing", keys);
        Assert.Equal((0L, (MetaObject?)null), (empty.count, empty.item));
        Assert.Null(RewardDisplayData.GetItemRewardFromData(null, "helmet", keys).item);
    }

    /// <summary>
    /// The helmet has tier 2 in the container and tier 4 in the weapon, so the expected 4 shows
    /// that the weapon decides. Name and icon still come from the container, with the icon read
    /// through the WeaponIcon key.
    /// </summary>
    [Fact]
    public void AWeaponRewardTakesItsTierFromTheUpgradeTreeAndItsIconFromTheWeaponIcon()
    {
        var (nest, keys, _) = DisplayData();
        var weapons = new[] { Weapon("rifle", 1, tier: 1), Weapon("helmet", 1, tier: 4) };

        var display = WeaponRewardDisplayData.GetWeaponDisplayData(weapons, nest[1], keys, "helmet");

        Assert.Equal((1L, 4, "w_second", 2), (display.count, display.tier, display.icon!.value, display.name!.id));
        Assert.Same(weapons[1], display.weapon);
        // Both sources must know the name. The rifle is a weapon without an entry in this
        // container, and "other" has an entry but no weapon; the two cases fail with different
        // exceptions.
        Assert.Throws<InvalidOperationException>(() => WeaponRewardDisplayData.GetWeaponDisplayData(weapons, nest[1], keys, "rifle"));
        Assert.Throws<NullReferenceException>(() => WeaponRewardDisplayData.GetWeaponDisplayData(weapons, nest[0], keys, "other"));
    }

    [Fact]
    public void NationEquipStartsEveryLoadEmpty()
    {
        var db = new Engine.Content.AssetDatabase();
        var path = Path.Combine(AppContext.BaseDirectory, "fixtures", "data", "nation_equip.json");
        Assert.Empty(db.LoadFiles(new[] { ("nation_equip.json", path) }));
        var equip = db.Find<NationEquip>("UsaEquip")!;
        Assert.Equal(new string?[6], new[] { equip.m_Nation, equip.m_Weapon, equip.m_Helmet, equip.m_Armor, equip.m_Binoculars, equip.m_Camo });

        equip.m_Nation = "USA";
        equip.m_Weapon = equip.m_Helmet = equip.m_Armor = equip.m_Binoculars = "x";
        equip.m_Camo = "c";
        equip.ResetItems();
        // ResetItems clears the weapon and the binoculars but must leave the nation and the camo
        // alone.
        Assert.Equal(("USA", null, null, "c"), (equip.m_Nation, equip.m_Weapon, equip.m_Binoculars, equip.m_Camo));
        equip.ResetConsumables();
        equip.ResetNation();
        // The ?? expression is null only when both fields are null, so one assertion covers the
        // last two resets.
        Assert.Null(equip.m_Nation ?? equip.m_Camo);
    }
}
