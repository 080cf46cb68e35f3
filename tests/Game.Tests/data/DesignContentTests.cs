/*
 * Loads the repository's content and checks that the assets fit together when read through the
 * game's own types. Each test opens its own GameContentScope and disposes of it at the end. The
 * per-nation tests build item keys with Key and follow them through queries, upgrade tables,
 * display data and rewards, while the last one checks assets that don't depend on a nation. The
 * expected numbers come from the design data, so editing that data can require changes here.
 */
using Engine.Content;
using Fennick.Configs;
using Fennick.Configs.Containers;
using Fennick.Configs.Language;
using Fennick.UI.MainMenu;
using Fennick.VarnexData;
using SOEvents;
using DailyRewardData = Fennick.Configs.DailyRewardData;
using Weapon = Fennick.Configs.Weapon;

namespace Game.Tests.Data;

/// <summary>The repository's design data: one item of each kind for each nation, read through the types that use it.</summary>
public class DesignContentTests
{
    private static GameContentScope Repository() => new("repository", root: ContentRoot.Find());

    public static TheoryData<ENationType> Nations => new() { ENationType.USA, ENationType.USSR, ENationType.Germany, ENationType.Britain };

    /// <summary>
    /// Germany and helmet give germany_helmet_01. The assets use the same key as their name, so a
    /// renamed asset breaks the lookups below.
    /// </summary>
    private static string Key(ENationType nation, string kind) => $"{nation.ToString().ToLowerInvariant()}_{kind}_01";

    [Theory]
    [MemberData(nameof(Nations))]
    public void EachNationsItemsAreFoundByTheirQueriesAndUpgradeTables(ENationType nation)
    {
        using var scope = Repository();
        // Holds the game clock at a set time, so nothing read below can vary with the moment of
        // the run.
        FixedClock.Install(1_000);
        int n = (int)nation;
        var queries = scope.Asset<IndexQuerryContainer>("NationItemQuerry");
        // The order matters: the position of each kind is also the index of its query in
        // NationItemQuerry.
        string[] kinds = { "rifle", "helmet", "armor", "binoculars" };
        for (int type = 0; type < kinds.Length; type++)
        {
            Assert.Equal(0, queries[type].GetIndex(Key(nation, kinds[type]), new[] { n }));
            // Asks with another nation's key, which must not be found. USA borrows the USSR key
            // and the rest borrow the USA key, so the key never belongs to the nation under test.
            Assert.Equal(-1, queries[type].GetIndex(Key(nation == ENationType.USA ? ENationType.USSR : ENationType.USA, kinds[type]), new[] { n }));
        }

        var weapon = scope.Asset<WeaponContainer>("AllWeapons").Find(Key(nation, "rifle"))!;
        Assert.Equal(nation.ToString(), weapon.GetNation());
        var save = scope.Asset<OwnedItemUpgrade>("WeaponUpgrades");
        // Raises just the first upgrade in the save, so GetUpgrades must return something at
        // position 0 and null at position 1. The stats are then computed from that one upgrade.
        save.Get(weapon.name)![0][0].upgradeLevel = 2;
        var effective = weapon.GetUpgrades(save, 0, 0);
        Assert.NotNull(effective[0]);
        Assert.Null(effective[1]);
        var stats = WeaponUpgrade.GetUpgradeArrayStats(effective, scope.Asset<WeaponUpgradeSettings>("WeaponUpgradeLayout"));
        Assert.Equal(3f, stats[(int)EWeaponUpgradeStat.Damage]);
        Assert.Equal(20L, weapon.GetCost(3_600_000));
        // Maps each save table to the kind used in its item key. The item must be present in the
        // table, with no upgrades counted yet.
        foreach (var kind in new[] { "HelmetUpgrades", "ArmorUpgrades", "BinocularUpgrades" })
            Assert.Equal(0, OwnedItemUpgrade.CurrentCount(scope.Asset<OwnedItemUpgrade>(kind).Get(Key(nation, kind switch
            {
                "HelmetUpgrades" => "helmet",
                "ArmorUpgrades" => "armor",
                _ => "binoculars",
            }))));

        var equipped = scope.Asset<NationEquippedItemEvents>($"{nation}EquippedItems");
        Assert.Equal(3, equipped.m_EquipmentEvent.Length);
        Assert.Null(scope.Asset<NationEquip>($"{nation}Equip").m_Weapon);
    }

    [Theory]
    [MemberData(nameof(Nations))]
    public void EachNationsItemsHaveLocalizedDisplayData(ENationType nation)
    {
        using var scope = Repository();
        // The display tests read localized phrases, so they let the host run a few frames first;
        // the other tests read none.
        scope.host.StepFrames(3);
        var fields = scope.Asset<EnumType>("ItemDisplayFields");
        // The numbers are positions in ItemDisplayFields: 0 name, 1 icon, 2 tier and, for weapons,
        // 3 the weapon icon. Reordering that enum would make these keys read the wrong field.
        var keys = new RewardDisplayData.EnumReadData { m_Name = new EnumValue(fields, 0), m_Icon = new EnumValue(fields, 1), m_Tier = new EnumValue(fields, 2) };

        var helmet = RewardDisplayData.GetItemRewardFromData(scope.Asset<MetaObjectContainerContainer>("AllHelmets"), Key(nation, "helmet"), keys);

        Assert.Equal(1, helmet.tier);
        Assert.EndsWith("helmet", helmet.name!.phrase);
        Assert.Equal("Icons/Items/Helmet", helmet.icon!.value);
        // The helmet is reached by two routes, the list of all helmets and the nation catalogue,
        // and both must end at the same object, not an equal copy.
        Assert.Same(scope.Asset<MetaNationItemsContainer>("NationItems").Find(Key(nation, "helmet"), (int)EItemType.helmets), helmet.item);
    }

    [Theory]
    [MemberData(nameof(Nations))]
    public void EachNationsRifleRewardFindsTheDisplayDataNamedByItsKey(ENationType nation)
    {
        using var scope = Repository();
        scope.host.StepFrames(3);
        var fields = scope.Asset<EnumType>("ItemDisplayFields");
        // No tier field is given here, unlike for the helmet, yet the reward is still expected to
        // have tier 1 and count 1.
        var keys = new RewardDisplayData.EnumReadData { m_Name = new EnumValue(fields, 0), m_WeaponIcon = new EnumValue(fields, 3) };
        var key = Key(nation, "rifle");
        var displays = scope.Asset<MetaObjectContainer>($"{nation}Weapons");

        var reward = WeaponRewardDisplayData.GetWeaponDisplayData(scope.Asset<WeaponContainer>("AllWeapons").GetData(), displays, keys, key);

        // the tree and the display object share the item key as their asset name
        Assert.Same(scope.Asset<WeaponUpgradeContainer>(key), reward.weapon);
        Assert.Same(scope.Asset<MetaObject>(key), reward.item);
        Assert.Equal((1, 1L), (reward.tier, reward.count));
        Assert.EndsWith("rifle", reward.name!.phrase);
    }

    [Fact]
    public void TheMatchEquipmentMenuStateAndBackendSettingsAreInPlace()
    {
        using var scope = Repository();
        FixedClock.Install(1_000);
        var weapon = scope.Asset<WeaponEvent>("CurrentWeapon").value;
        // The event asset must already hold its weapon when loaded; nothing here assigns it.
        Assert.Same(scope.Asset<Weapon>("PlayerWeapon"), weapon);
        Assert.Equal("0:[Ammo:5|Damage:40|BodyDamage:40|HeadDamage:100]", weapon.GetStatsString());
        var zoom = scope.Asset<Fennick.Configs.DataTypes.Events.FovSettingsEvent>("CurrentZoom").value;
        Assert.Equal(30f, zoom.GetFov(1));
        // The last argument is the number of decimals compared, so a small rounding error in the
        // computed value is accepted.
        Assert.Equal(5f, zoom.GetFov(10), 3);
        Assert.Equal(5, scope.Asset<AidkitContainer>("AidKits").m_AidKitStats.Length);

        var daily = scope.Asset<DailyRewardData>("DailyReward");
        Assert.Equal(100L, daily.GetFirstDayReward());
        Assert.Equal(500L, daily.GetReward(7));

        var config = scope.Asset<VarnexConfig>("VarnexConfig");
        Assert.Equal(string.Empty, config.m_AppSecret);
        // Either value at zero or below fails here, whatever the exact settings are.
        Assert.True(config.m_Timeout > 0 && config.m_MaxBatchSize > 0);

        var match = scope.Asset<MatchTypeContainer>("MatchTypes");
        Assert.Equal(EMatchType.Duel, match.GetData("DuelMatch")!.m_Id.m_MatchType);
        // The index depends on the order of entries in Locations, so inserting one before Harbour
        // breaks this.
        Assert.Equal(1, scope.Asset<LocationDataContainer>("Locations").GetIndex("Harbour"));
        Assert.Equal(3, scope.Asset<CharacterSelectionStateEventContainer>("CharacterSlots").length);
        Assert.Equal(0, scope.Asset<PopupDataList>("PopupQueue").count);
    }
}
