/*
 * Exercises the weapon window and the upgrade window nested in the same layer, from displayed
 * stats to the commands that start, finish or instantly buy an upgrade. The constructor seeds the
 * balances and opens the layer; Show then picks a weapon and slot through shared event assets and
 * steps the frame loop. Tests change saved levels or content records before Show, act through the
 * UpgradeWindow, and read results from events, save data and recorded deltas. Time comes from a
 * settable clock, so a delivery advances only when a test moves Clock.now and steps a frame.
 */
using Engine;
using Fennick.Configs;
using Fennick.Configs.Containers;
using Fennick.UI.Elements;
using Fennick.UI.MainMenu;
using Fennick.VarnexData;
using SOEvents;
using ConfigGameEvent = Fennick.Configs.DataTypes.Events.GameEvent;
using ConfigIntEvent = Fennick.Configs.DataTypes.Events.IntEvent;
using EState = Fennick.UI.Elements.BuyableDeliveryDisplay.EState;
using ToggleEvent = Fennick.Configs.DataTypes.Events.ToggleEvent;

namespace Game.Tests.Menu.Inventory;

/// <summary>
/// The weapon window and its upgrade window from the repository content, on a stepped frame loop against the
/// recording fake: the stat table, the slots, and start, finish now and premium of one slot.
/// </summary>
public sealed class WeaponWindowTests : InventoryScreenTest
{
    private const string Rifle = "usa_rifle_01";
    private readonly SceneObject m_Layer;

    public WeaponWindowTests()
    {
        Asset<LongEvent>("Gold").value = 10_000;
        Asset<LongEvent>("Diamond").value = 100;
        m_Layer = Open("Menu/Inventory/WeaponWindow");
    }

    /// <summary>
    /// Follows the order a player would: weapon name, window, slot, upgrade window, with a frame
    /// after each window is shown. The names and slots are set before the window that reads them.
    /// The search includes inactive objects.
    /// </summary>
    private UpgradeWindow Show(string weapon = Rifle, int slot = 0)
    {
        Asset<StringEvent>("OpenedWeaponName").value = weapon;
        Asset<BoolEvent>("WeaponWindowShown").value = true;
        Step();
        Asset<ConfigIntEvent>("SelectedWeaponUpgrade").value = slot;
        Asset<BoolEvent>("WeaponUpgradeWindowShown").value = true;
        Step();
        return m_Layer.GetComponentInChildren<UpgradeWindow>(true)!;
    }

    private WeaponUpgradeContainer Weapon(string name = Rifle) => Asset<WeaponContainer>("AllWeapons").Find(name)!;

    /// <summary>
    /// Returns the live save record, so a test can write a level or delivery end through it and
    /// later read what a command changed.
    /// </summary>
    private OwnedItemUpgrade.UpgradeData Save(int slot, int option, string weapon = Rifle) => Asset<OwnedItemUpgrade>("WeaponUpgrades").Get(weapon)![slot][option];

    /// <summary>
    /// Builds the asset name from its parts: "Damage" with "Compare" reads WeaponStatDamageCompare.
    /// </summary>
    private float Stat(string stat, string part = "Value") => Asset<FloatEvent>($"WeaponStat{stat}{part}").value;

    private static BuyableDeliveryDisplay Button(UpgradeWindow window, int option) => window.options[option].m_PurchaseButton!;

    /// <summary>
    /// The level counts from zero and is the record bought next at that saved level: level 0 is
    /// used while upgradeLevel is 0.
    /// </summary>
    private WeaponUpgrade Level(int slot, int option, int level) => (WeaponUpgrade)Weapon().m_WeaponUpgradeData[slot][option][level]!;

    [Fact]
    public void TheStatsAddBothOptionsLevelsToTheBaseAndCompareWithTheWeaponEquippedForTheNation()
    {
        Save(0, 0).upgradeLevel = 2;
        // the trigger's option b raises accuracy, its second column
        Save(2, 1).upgradeLevel = 1;
        Show();

        // nothing equipped: the weapon is its own comparison
        Assert.Equal((43f, 43f, 0f), (Stat("Damage"), Stat("Damage", "Compare"), Stat("Damage", "Difference")));
        Assert.Equal((9f, 9f, 0f), (Stat("Accuracy"), Stat("Accuracy", "Compare"), Stat("Accuracy", "Difference")));

        Asset<IntEvent>("OpenedNationIndex").value = 0;
        Asset<PlayerEquippedItemObjectEvents>("PlayerEquipment").m_NationEquippedItemEvents[0].m_WeaponEvent.value = Weapon("usa_rifle_02");
        // Raising this event makes the panel compute again with the newly equipped weapon.
        Asset<ConfigGameEvent>("WeaponValuesChanged").Raise();

        // The difference is shown without a sign: 43 against 46 gives 3, and 9 against 5.75 gives
        // 3.25.
        Assert.Equal((43f, 46f, 3f), (Stat("Damage"), Stat("Damage", "Compare"), Stat("Damage", "Difference")));
        Assert.Equal((9f, 5.75f, 3.25f), (Stat("Accuracy"), Stat("Accuracy", "Compare"), Stat("Accuracy", "Difference")));

        // the upgrade line is made once: another weapon naming the same line keeps it
        Step(3);
        var socket = Child(m_Layer, "Window/Panel/UpgradeLine").transform;
        Assert.Equal(1, socket.childCount);
        Asset<StringEvent>("OpenedWeaponName").value = "usa_rifle_03";
        Step(3);
        Assert.Equal(1, socket.childCount);
        // The damage belongs to usa_rifle_03, which proves that the panel followed the new weapon
        // although the line object was kept.
        Assert.Equal(52f, Stat("Damage"));
    }

    [Fact]
    public void ABonusRaisesEachValueByItsShareRoundedHalfToEven()
    {
        // With a bonus of 0.1, 45 becomes 49.5 and 55 becomes 60.5. The difference is taken after
        // rounding, 60 - 50 = 10, where the unrounded values would give 11. Rounding halves up
        // would show 61 and 11 instead.
        var bonus = ConfigAsset.Create<DoubleEvent>();
        bonus.value = 0.1;
        var window = m_Layer.GetComponentInChildren<WeaponWindow>(true)!;
        // The bonus and the base values are set before Show, because the stats are computed when
        // the window appears.
        window.displayValues[(int)EWeaponUpgradeStat.Damage].m_BonusModifier = bonus;
        Weapon().m_BaseValues!.m_Data[(int)EWeaponUpgradeStat.Damage] = 45f;
        Weapon("usa_rifle_02").m_BaseValues!.m_Data[(int)EWeaponUpgradeStat.Damage] = 55f;
        Asset<IntEvent>("OpenedNationIndex").value = 0;
        Asset<PlayerEquippedItemObjectEvents>("PlayerEquipment").m_NationEquippedItemEvents[0].m_WeaponEvent.value = Weapon("usa_rifle_02");

        Show();

        // 49.5 and 60.5 both go to the even neighbour
        Assert.Equal((50f, 60f, 10f), (Stat("Damage"), Stat("Damage", "Compare"), Stat("Damage", "Difference")));
    }

    [Fact]
    public void EachSlotShowsWhetherItExistsCanStillRiseAndWhenItsDeliveryEnds()
    {
        // Level 3 is the last one, and a slot stops being upgradable once both of its options have
        // reached it; it still exists.
        Save(5, 0).upgradeLevel = 3;
        Save(5, 1).upgradeLevel = 3;
        Save(1, 1).upgradeLevel = 1;
        Save(1, 1).delivery = Now + 5_000;
        Show();

        Assert.True(Asset<BoolEvent>("WeaponSlot5Exists").value);
        Assert.False(Asset<BoolEvent>("WeaponSlot5Upgradable").value);
        Assert.True(Asset<BoolEvent>("WeaponSlot0Upgradable").value);
        // End is the absolute time and Left the milliseconds remaining; both are 0 for a slot
        // without a delivery.
        Assert.Equal((Now + 5_000, 5_000L), (Asset<LongEvent>("WeaponSlot1End").value, Asset<LongEvent>("WeaponSlot1Left").value));
        Assert.Equal((0L, 0L), (Asset<LongEvent>("WeaponSlot0End").value, Asset<LongEvent>("WeaponSlot0Left").value));
    }

    [Fact]
    public void StartingBarrelASendsUpgradeWithItsEndAndLeavesBInactiveUntilItEndsWhileTheMuzzleStaysFree()
    {
        var window = Show();
        Assert.Equal((ECurrencyType.Gold, 400L), Button(window, 0).GetCost());

        window.Upgrade(0);

        Assert.Equal(new[] { "upgrade" }, Commands);
        // The level goes up at the start, not at the end of the delivery; the end time, 600,000 ms
        // ahead, is sent in the same delta.
        Assert.Equal($"{{\"gold\":-400,\"weapons\":{{\"{Rifle}.0.a.lvl\":1,\"{Rifle}.0.a.delivery\":{Now + 600_000}}}}}", Delta(0));
        Assert.Contains("\"upgrade\": 0", Fake.Sends[0].Payload, StringComparison.Ordinal);
        Assert.Equal((1, Now + 600_000), (Save(0, 0).upgradeLevel, Save(0, 0).delivery));
        Assert.Equal(Now + 600_000, Asset<StringLongDictionary>("WeaponUpgradeEndTimestamps0").Get(Rifle));
        Assert.Equal(9_600, Asset<LongEvent>("Gold").value);
        // The button of a stays active because a second press finishes the delivery, while b is
        // blocked as long as a runs.
        Assert.Equal((EState.Buying, true, false), (Button(window, 0).GetState(), Button(window, 0).active, Button(window, 1).active));
        // the level being delivered is shown, and b cannot start
        Assert.Equal(1, Asset<IntEvent>("WeaponOptionALevel").value);
        window.Upgrade(1);
        Assert.Single(Commands);

        // A delivery blocks only its own slot, so both options of slot 1 can be started.
        Asset<ConfigIntEvent>("SelectedWeaponUpgrade").value = 1;
        Assert.Equal((EState.NotBought, true, true), (Button(window, 0).GetState(), Button(window, 0).active, Button(window, 1).active));
    }

    /// <summary>
    /// The price lies on a straight line between two table rows: 1 + (500 - 60) / (3600 - 60) * 19
    /// is about 3.36, which rounds up to 4 diamonds.
    /// </summary>
    [Fact]
    public void FinishingNowChargesTheTablesPriceForTheTimeLeftAndClearsTheEndAndTheDictionaryEntry()
    {
        var window = Show();
        window.Upgrade(0);
        Clock.now = Now + 100_000;
        // The price follows the clock only when a frame runs.
        Step();
        // 500 s left: between the 60 s row (1) and the one-hour row (20), rounded up
        Assert.Equal((ECurrencyType.Diamond, 4L), Button(window, 0).GetCost());

        // The same call that started the delivery now finishes it, because option a is still being
        // delivered.
        window.Upgrade(0);

        Assert.Equal(new[] { "upgrade", "deliveryupgrade" }, Commands);
        // Only the end time is reset; the level was already raised when the delivery started.
        Assert.Equal($"{{\"diamond\":-4,\"weapons\":{{\"{Rifle}.0.a.delivery\":0}}}}", Delta(1));
        Assert.Equal((1, 0L), (Save(0, 0).upgradeLevel, Save(0, 0).delivery));
        // The entry is removed, not set to zero.
        Assert.False(Asset<StringLongDictionary>("WeaponUpgradeEndTimestamps0").dictionary.ContainsKey(Rifle));
        Assert.Equal(96, Asset<LongEvent>("Diamond").value);
        Assert.Equal((EState.NotBought, true), (Button(window, 0).GetState(), Button(window, 1).active));
        // With nothing running, the value is the saved level plus one, here 1 + 1 = 2; during the
        // delivery it was the saved level itself.
        Assert.Equal(2, Asset<IntEvent>("WeaponOptionALevel").value);
    }

    [Fact]
    public void ADeliveryRunningOutTurnsItsButtonBackAndRecomputesThePanelOnce()
    {
        var window = Show();
        window.Upgrade(0);
        Step();
        int redraws = 0;
        // Registered after the start, so the redraws caused by the start itself are not counted.
        Asset<ConfigGameEvent>("WeaponValuesChanged").RegisterListener(() => redraws++);

        // Exactly the end time: zero milliseconds left already counts as finished.
        Clock.now = Now + 600_000;
        Step();

        Assert.Equal(0L, Asset<LongEvent>("WeaponOptionALeft").value);
        Assert.Equal((EState.NotBought, true, true), (Button(window, 0).GetState(), Button(window, 0).active, Button(window, 1).active));
        Assert.Equal(1, redraws);
        // Further frames must not report the same ending again.
        Step(3);
        Assert.Equal(1, redraws);
    }

    /// <summary>
    /// The bonus is taken from whole seconds only: 20,500 ms holds 20 seconds, 20 * 0.25 = 5
    /// seconds come off, and 15,500 ms remain. Taking it from all milliseconds would give 15,375.
    /// </summary>
    [Theory]
    [InlineData(0.0, 3_600_000, 3_600_000)]
    [InlineData(0.25, 3_600_000, 2_700_000)]
    [InlineData(0.25, 20_500, 15_500)]
    public void TheDeliveryLastsTheRecordsTimeLessTheBonusPerWholeSecond(double bonus, int recordMillis, long expected)
    {
        Asset<DoubleEvent>("WeaponDeliveryBonus").value = bonus;
        Level(0, 0, 0).m_DeliveryTime = recordMillis;

        var window = Show();

        Assert.Equal(expected, Asset<LongEvent>("WeaponOptionADuration").value);
        window.Upgrade(0);
        Assert.Equal(Now + expected, Save(0, 0).delivery);
    }

    [Fact]
    public void PremiumWithBAtItsLastLevelSendsOneCommandAndChargesOnlyAsPriceNotTheStaleOneOfAnotherSlot()
    {
        Save(0, 1).upgradeLevel = 3;
        // a slot whose b still has a next level is shown first, so a stale share would be 5
        var window = Show(slot: 1);
        // In slot 1 both options have a next level, each with a share of 5 diamonds.
        Assert.Equal(5 + 5, window.GetComponentInChildren<BuyableDisplay>(true)!.cost);

        // The slot changes while the window stays open, so the share of b has to drop to 0 and the
        // sum to 5.
        Asset<ConfigIntEvent>("SelectedWeaponUpgrade").value = 0;
        Assert.Equal(0f, Asset<FloatEvent>("WeaponOptionBGain").value);
        Assert.False(Asset<ToggleEvent>("WeaponOptionBHasNext").value);
        Assert.Equal(5, window.options[0].m_PremiumCost + window.options[1].m_PremiumCost);

        window.UpgradePremium();

        Assert.Equal(new[] { "instantupgrade" }, Commands);
        // Names only option a, since b has no level left to buy.
        Assert.Equal($"{{\"diamond\":-5,\"weapons\":{{\"{Rifle}.0.a.lvl\":1}}}}", Delta(0));
        Assert.Equal(95, Asset<LongEvent>("Diamond").value);
        Assert.Equal((1, 3), (Save(0, 0).upgradeLevel, Save(0, 1).upgradeLevel));
    }

    [Fact]
    public void PremiumFinishesTheRunningDeliveryForItsTimeAndBuysTheOtherOptionAtOnce()
    {
        var window = Show();
        window.Upgrade(0);
        Clock.now = Now + 100_000;
        Step();

        // Handles the options one by one: a is running and is finished for 4 diamonds, then b is
        // bought for 5, which leaves 100 - 9 = 91.
        window.UpgradePremium();

        Assert.Equal(new[] { "upgrade", "deliveryupgrade", "instantupgrade" }, Commands);
        Assert.Equal($"{{\"diamond\":-4,\"weapons\":{{\"{Rifle}.0.a.delivery\":0}}}}", Delta(1));
        Assert.Equal($"{{\"diamond\":-5,\"weapons\":{{\"{Rifle}.0.b.lvl\":1}}}}", Delta(2));
        Assert.Equal(91, Asset<LongEvent>("Diamond").value);
        Assert.False(Asset<StringLongDictionary>("WeaponUpgradeEndTimestamps0").dictionary.ContainsKey(Rifle));
    }

    [Fact]
    public void ALevelThatLeavesItsOwnStatShowsTheOtherColumnsGainAndTwoZeroColumnsStillShowTheirPrices()
    {
        // the trigger: a's first level raises only the second column (accuracy), b's first level neither
        Level(2, 0, 0).m_Data = [0f, 3f];
        // Both records are changed before Show, because the window reads the gains when it opens.
        Level(2, 1, 0).m_Data = [0f, 0f];

        var window = Show(slot: 2);

        // The first column gains 0, so the display falls back to the second column and names
        // accuracy as its stat.
        Assert.Equal((3f, (int)EWeaponUpgradeStat.Accuracy), (Asset<FloatEvent>("WeaponOptionAGain").value, Asset<ConfigIntEvent>("WeaponOptionAStat").value));
        Assert.Equal(0f, Asset<FloatEvent>("WeaponOptionBGain").value);
        // A gain of 0 does not mean that there is no next level; the option keeps its price and an
        // active button.
        Assert.True(Asset<ToggleEvent>("WeaponOptionBHasNext").value);
        Assert.Equal((ECurrencyType.Gold, 400L, true), (Button(window, 1).GetCost().currency, Button(window, 1).GetCost().cost, Button(window, 1).active));
    }

    [Fact]
    public void AnOptionAtItsTopLevelGainsNothingAndHasNoButton()
    {
        Save(0, 0).upgradeLevel = 3;

        var window = Show();

        Assert.Equal(0f, Asset<FloatEvent>("WeaponOptionAGain").value);
        Assert.False(Asset<ToggleEvent>("WeaponOptionAHasNext").value);
        Assert.False(Button(window, 0).active);
        Assert.Equal(4, Asset<IntEvent>("WeaponOptionALevel").value);
        // Called directly, past the inactive button, to show that the method itself refuses an
        // option at its top level.
        window.Upgrade(0);
        Assert.Empty(Commands);
    }

    [Fact]
    public void EverySampleWeaponSlotHasTwoStatColumnsOnePerOptionAndEachLevelAValueInEach()
    {
        // The window code relies on this shape of the content: six slots with two different stats
        // each.
        var layout = Asset<WeaponUpgradeSettings>("WeaponUpgradeLayout");
        Assert.Equal(6, layout.m_UpgradeSettings.Length);
        Assert.All(layout.m_UpgradeSettings, slot => Assert.Equal(2, slot.GetStats().Distinct().Count()));
        foreach (var weapon in Asset<WeaponContainer>("AllWeapons").GetData())
        {
            for (int slot = 0; slot < 6; slot++)
            {
                for (int option = 0; option < UpgradeWindow.OPTION_COUNT; option++)
                {
                    var levels = weapon.m_WeaponUpgradeData[slot][option];
                    // An option without levels passes, as the loop then checks nothing.
                    for (int level = 0; level < levels.count; level++)
                        Assert.True(((WeaponUpgrade)levels[level]!).m_Data.Length == 2, $"{weapon.name} {slot}.{option} level {level}");
                }
            }
        }
    }
}
