/*
 * Plays the helmet upgrade window through its own components and checks what it sends, stores and
 * shows. The constructor sets the balances and opens the layer; Window then picks a helmet, shows
 * the window and runs a frame. Tests press a row or the premium button, then compare the recorded
 * commands and deltas with the upgrade state and the value events, all reached as named assets.
 * After the clock is moved a Step is needed before prices and timers are read again.
 */
using Engine;
using Fennick.Configs;
using Fennick.Configs.Containers;
using Fennick.UI.Elements;
using Fennick.UI.MainMenu;
using Fennick.VarnexData;
using Game.Tests.Events;
using Game.Tests.Menu.Inventory;
using SOEvents;
using EState = Fennick.UI.Elements.BuyableDeliveryDisplay.EState;

namespace Game.Tests.Menu.Upgrades;

/// <summary>The helmet upgrade window of the repository content: start, finish now and premium against the recording fake.</summary>
public sealed class ItemUpgradeWindowTests : InventoryScreenTest
{
    private readonly SceneObject m_Layer;

    public ItemUpgradeWindowTests()
    {
        // Expected balances count down from these: 10,000 - 500 gold leaves 9,500, and 100 - 4
        // diamonds leaves 96.
        Asset<LongEvent>("Gold").value = 10_000;
        Asset<LongEvent>("Diamond").value = 100;
        m_Layer = Open("Menu/Upgrades/ItemUpgradeWindow");
    }

    private SceneObject Window(string item = "usa_helmet_01")
    {
        // The name is in place before the flag shows the window, so the window opens on this
        // helmet; the step gives it a frame before anything is read.
        Asset<StringEvent>("OpenedItemName").value = item;
        Asset<BoolEvent>("HelmetUpgradeWindowShown").value = true;
        Step();
        return Child(m_Layer, "HelmetUpgradeWindow");
    }

    /// <summary>
    /// The option letter is upper-cased into the scene path, so 'a' finds Panel/OptionA.
    /// </summary>
    private static UpgradeRowDisplay Row(SceneObject window, char option) => Child(window, $"Panel/Option{char.ToUpperInvariant(option)}").GetComponent<UpgradeRowDisplay>()!;

    private static BuyableDeliveryDisplay Button(SceneObject window, char option) => Child(window, $"Panel/Option{char.ToUpperInvariant(option)}/Button").GetComponent<BuyableDeliveryDisplay>()!;

    /// <summary>
    /// Returns the live entry, so a test can also write a level through it. A helmet's options sit
    /// in slot 0 here, with 0 for a and 1 for b, although the deltas name the same upgrade as
    /// number 6.
    /// </summary>
    private OwnedItemUpgrade.UpgradeData Save(string item, int option) => Asset<OwnedItemUpgrade>("HelmetUpgrades").Get(item)![0][option];

    [Fact]
    public void StartingOptionAChargesItsGoldSendsUpgradeWithTheDeliveryEndAndMakesOptionBInactive()
    {
        var window = Window();
        Assert.True(window.activeSelf);
        Assert.Equal((EState.NotBought, true, true), (Button(window, 'a').GetState(), Button(window, 'a').active, Button(window, 'b').active));
        // both options' instant prices make the premium price
        Assert.Equal(10, Asset<LongEvent>("HelmetPremiumCost").value);

        Row(window, 'a').Upgrade();

        Assert.Equal(new[] { "upgrade" }, Commands);
        // The level rises to 1 at the start, not at delivery; the end 600 s ahead is what marks it
        // as still on its way.
        Assert.Equal($"{{\"gold\":-500,\"helmets\":{{\"usa_helmet_01.6.a.lvl\":1,\"usa_helmet_01.6.a.delivery\":{Now + 600_000}}}}}", Delta(0));
        Assert.Equal(9_500, Asset<LongEvent>("Gold").value);
        Assert.Equal((1, Now + 600_000), (Save("usa_helmet_01", 0).upgradeLevel, Save("usa_helmet_01", 0).delivery));
        Assert.Equal(Now + 600_000, Asset<StringLongDictionary>("HelmetUpgradeEndTimestamps").Get("usa_helmet_01"));
        Step();
        Assert.Equal((EState.Buying, true, false), (Button(window, 'a').GetState(), Button(window, 'a').active, Button(window, 'b').active));
        // 600,000 ms left is 600 s, which the timer text writes as ten minutes.
        Assert.Equal(600_000, Asset<LongEvent>("HelmetOptionALeft").value);
        Assert.Equal("00:10:00", Child(window, "Panel/OptionA/Button/Finish/Timer").GetComponent<Engine.UI.Text>()!.text);
        // the level being delivered shows, and its stat does not count yet
        Assert.Equal(1, Asset<IntEvent>("HelmetOptionALevel").value);
        Assert.Equal(12f, Asset<FloatEvent>("HelmetOptionAValue").value);

        // option b cannot start while a delivers
        Row(window, 'b').Upgrade();
        // The refused press adds no second command to the first one.
        Assert.Single(Commands);
    }

    [Fact]
    public void FinishingNowChargesTheInterpolatedDiamondsAndClearsTheDelivery()
    {
        var window = Window();
        Row(window, 'a').Upgrade();
        // 100 s of the 600 s pass. The 500 s left cost 1 + 19 * 440 / 3540 = 3.36 diamonds,
        // rounded up to 4.
        Clock.now = Now + 100_000;
        Step();
        // 500 s left: between the 60 s row (1) and the 3600 s row (20)
        Assert.Equal((ECurrencyType.Diamond, 4L), Button(window, 'a').GetCost());

        // The same call that started the option now finishes it, because a delivery is running.
        Row(window, 'a').Upgrade();

        Assert.Equal(new[] { "upgrade", "deliveryupgrade" }, Commands);
        // No level in this delta: the start already raised it, so finishing has just the delivery
        // to clear.
        Assert.Equal("{\"diamond\":-4,\"helmets\":{\"usa_helmet_01.6.a.delivery\":0}}", Delta(1));
        Assert.Equal(96, Asset<LongEvent>("Diamond").value);
        Assert.Equal((1, 0L), (Save("usa_helmet_01", 0).upgradeLevel, Save("usa_helmet_01", 0).delivery));
        // The end is removed from the dictionary, not set to 0 as it is in the save.
        Assert.False(Asset<StringLongDictionary>("HelmetUpgradeEndTimestamps").dictionary.ContainsKey("usa_helmet_01"));
        Step();
        Assert.Equal((EState.NotBought, true), (Button(window, 'a').GetState(), Button(window, 'b').active));
        // With the delivery gone level 1 counts at last: 12 + 2 = 14.
        Assert.Equal(14f, Asset<FloatEvent>("HelmetOptionAValue").value);
    }

    [Fact]
    public void PremiumFinishesTheRunningDeliveryAndBuysTheOtherOptionAtOnce()
    {
        var window = Window();
        Row(window, 'a').Upgrade();
        Clock.now = Now + 100_000;
        Step();
        // 4 diamonds finish a's remaining 500 s and 5 buy b at once.
        Assert.Equal(4 + 5, Asset<LongEvent>("HelmetPremiumCost").value);

        // One press sends two separate commands, first the finish of a and then the purchase of b,
        // each with its own price: 100 - 4 - 5 = 91.
        window.GetComponent<ItemUpgradeWindow>()!.UpgradePremium();

        Assert.Equal(new[] { "upgrade", "deliveryupgrade", "instantupgrade" }, Commands);
        Assert.Equal("{\"diamond\":-4,\"helmets\":{\"usa_helmet_01.6.a.delivery\":0}}", Delta(1));
        Assert.Equal("{\"diamond\":-5,\"helmets\":{\"usa_helmet_01.6.b.lvl\":1}}", Delta(2));
        Assert.Equal(91, Asset<LongEvent>("Diamond").value);
        Assert.Equal((1, 0L, 1, 0L), (Save("usa_helmet_01", 0).upgradeLevel, Save("usa_helmet_01", 0).delivery, Save("usa_helmet_01", 1).upgradeLevel, Save("usa_helmet_01", 1).delivery));
    }

    [Fact]
    public void AtTheTopLevelAnOptionHasNoRowNoPremiumShareAndPremiumSendsNothingForIt()
    {
        // The level is written before the window opens, so the window's first reading already
        // finds the option at its top.
        Save("usa_helmet_02", 0).upgradeLevel = 3;
        var window = Window("usa_helmet_02");
        Assert.False(Asset<BoolEvent>("HelmetOptionAHasUpgrade").value);
        Assert.Equal(3, Asset<IntEvent>("HelmetOptionALevel").value);
        Assert.Equal(0, Asset<LongEvent>("HelmetOptionAPremium").value);
        // Only b's 5 remains of the premium price; with both options open it is 10.
        Assert.Equal(5, Asset<LongEvent>("HelmetPremiumCost").value);

        window.GetComponent<ItemUpgradeWindow>()!.UpgradePremium();

        Assert.Equal(new[] { "instantupgrade" }, Commands);
        Assert.Equal("{\"diamond\":-5,\"helmets\":{\"usa_helmet_02.6.b.lvl\":1}}", Delta(0));
        Assert.Equal((3, 1), (Save("usa_helmet_02", 0).upgradeLevel, Save("usa_helmet_02", 1).upgradeLevel));
    }

    [Fact]
    public void TheComparedStatIsTheEquippedHelmetsAndTheDifferenceTheirGap()
    {
        // Nation, equipped helmet and its level are all set before the window opens on another
        // helmet, so the comparison has both sides from the first frame.
        Asset<IntEvent>("OpenedNationIndex").value = 0;
        Asset<PlayerEquippedItemObjectEvents>("PlayerEquipment").UpdateEquipment(0, 1, Asset<MetaObjectContainer>("USAHelmets").Find("usa_helmet_01"));
        Save("usa_helmet_01", 0).upgradeLevel = 2;
        Window("usa_helmet_03");

        // helmet 3: base 16; helmet 1: base 12 plus its two levels 2 + 3
        Assert.Equal((16f, 17f, 1f), (Asset<FloatEvent>("HelmetOptionAValue").value, Asset<FloatEvent>("HelmetOptionACompare").value, Asset<FloatEvent>("HelmetOptionADifference").value));
        Assert.Equal(2f, Asset<FloatEvent>("HelmetOptionAGain").value);
    }
}
