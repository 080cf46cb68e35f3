/*
 * Runs consumable, ticket, box and supply commands through a real client against the embedded
 * backend. Opened boxes arrive in one LootboxRewardData, which Configure gives to every client the
 * base class starts, and the tests read it directly. Both box commands hold that container in
 * static state, so Dispose clears it. The main test is one chain in which later steps use up what
 * earlier ones brought, so its order matters.
 */
using Engine;
using Fennick;
using Fennick.Backend;
using Fennick.Configs;
using Fennick.VarnexData;

namespace Game.Tests.Backend.EconomyCommands;

/// <summary>
/// The consumable, lootbox and supply-delivery commands from the game's client to the embedded backend: every
/// expected change is the backend's own, opened boxes reach the menu's container, and an unpaid early claim is
/// refused and rolled back.
/// </summary>
public sealed class EmbeddedLootboxAndConsumableTests : EmbeddedEconomyTest
{
    /// <summary>
    /// A field initializer runs before the base constructor, so the container exists by the time
    /// Configure is called.
    /// </summary>
    private readonly LootboxRewardData m_Rewards = ConfigAsset.Create<LootboxRewardData>("Rewards");

    public EmbeddedLootboxAndConsumableTests()
        : base("lootbox-player", "fennick-embedded-lootbox")
    {
    }

    /// <summary>
    /// Runs at each start, so a restarted client gets the same container with whatever it still
    /// holds.
    /// </summary>
    protected override void Configure(VarnexClient client) => client.m_LootboxRewards = m_Rewards;

    [Fact]
    public void EveryCommandsExpectedChangeIsTheBackendsAnswer()
    {
        using var log = Log.Capture();
        Start();
        // a delivery a battle brought waits in slot 0
        Patch("{\"gold\": 10000, \"diamond\": 1000, \"pmp\": 500, \"box\": {\"fp\": 100, \"slots\": {\"0\": {\"tier\": 0, \"id\": 0, \"pend\": {\"9001\": {\"list\": [{\"gold_small\": {\"gold\": 250}}], \"comp\": [{}], \"tier\": 0}}}}}, \"ammo\": {\"ammo_ap\": {\"cnt\": 0, \"auto\": -1, \"pcnt\": 0, \"tier\": 0}}}");
        // Taken once and reused, so the start and the claim of the delivery name the same time.
        long now = Fennick.Utils.Time.GetCurrentTimeMillis();

        // Two purchases of 100 rounds at 180 gold each: 360 gold, 200 rounds.
        for (int i = 0; i < 2; i++)
        {
            VarnexPurchaseConsumable.Send(new("ammo_standard", 1, EConsumableType.ammo, true),
                new(Tuple.Create(ECurrencyType.Gold, 180L), EConsumableType.ammo, "ammo_standard", 100));
            Confirmed("purchaseconsumable");
        }
        VarnexPurchaseLiveopConsumable.Send(new("ammo_ap", 0, EConsumableType.ammo, true, ELiveOpType.Halloween),
            new(Tuple.Create(ECurrencyType.Pumpkin, 50L), EConsumableType.ammo, "ammo_ap", 10));
        Confirmed("purchaseconsumableliveop");
        VarnexEquipConsumable.SendEquip(new("ammo_ap", EConsumableType.ammo, true, null));
        Confirmed("equip");
        VarnexEquipConsumable.SendAutoEquip(new("meds_bandage", EConsumableType.meds, false, 2));
        Confirmed("refill");
        VarnexTierupConsumable.Send("ammo_standard", EConsumableType.ammo);
        Confirmed("tierupconsumable");
        VarnexPurchaseTicket.Send(new("lootbox_pack_5"), new(Tuple.Create(ECurrencyType.Diamond, 300L), 5));
        Confirmed("purchaseticket");
        VarnexPurchaseTicket.SendPurchaseFree(1);
        Confirmed("free ticket");
        // Uses up the five tickets of the pack and the free one, which should open six boxes.
        VarnexUseTicket.Send(new(-6, 6));
        Confirmed("useticket");
        Assert.Equal(6, m_Rewards.count);
        // The card is random to the test, so its gold and diamonds are taken from the box and
        // subtracted again when the balances are checked.
        var (ticket, box) = m_Rewards.GetNext();
        var card = LootBoxes.PendingData.GetRewards(box!.list)![0]!;
        // The caller expects the card's own free points, when it has any.
        VarnexPickBox.Send(new(0, ticket), new(card, card.box == null ? new() : new VarnexPickBox.DefaultDelta(card.box.fp)));
        Confirmed("pickbox");
        // The expected end is one hour after the start, 3,600,000 ms.
        VarnexStartSupply.SendStartDelivery(new(0, now), new(0, now + 3_600_000));
        Confirmed("start of a delivery");
        // The delivery has only just begun, so claiming its single box costs 20 diamonds.
        VarnexStartSupply.SendClaim(new(0, now), new(Tuple.Create(ECurrencyType.Diamond, 20L), 1));
        Confirmed("instant claim");

        Assert.False(m_client.m_ShowRollbackPopup.value);
        Assert.DoesNotContain(log.Lines, l => l.message.StartsWith("VarnexCommand:", StringComparison.Ordinal));
        Restart();
        var stored = m_documents[0];
        // With the card's share removed, gold is 10000 - 360 = 9640, diamonds 1000 - 300 - 20 =
        // 680 and pmp 500 - 50 = 450.
        Assert.Equal((10000 - 360L, 1000 - 300 - 20L, 450L), (stored.gold! - (card.gold ?? 0), stored.diamond! - (card.diamond ?? 0), stored.pmp));
        // The expected count is 100 to begin with plus the 200 bought, while pcnt holds only the
        // bought rounds.
        Assert.Equal((100 + 200, 200, 1), (stored.ammo!["ammo_standard"].cnt, stored.ammo["ammo_standard"].pcnt, stored.ammo["ammo_standard"].tier));
        Assert.Equal(("ammo_ap", ESelectedRefill.Large), (stored.eqpcnsm!.ammo, stored.meds!["meds_bandage"].auto));
        // No ticket is left, and seven boxes were used: six by tickets and one from the supply
        // delivery.
        Assert.Equal((0, 7), (stored.box!.cnt, stored.box.used));
        // Six boxes from tickets, less the picked one, plus the one from the delivery.
        Assert.Equal(6 - 1 + 1, stored.box.pend!.Count);
        Assert.DoesNotContain(ticket, stored.box.pend.Keys);
        Assert.True(stored.box.slots == null || !stored.box.slots.ContainsKey(0));
    }

    /// <summary>
    /// The balance is 0 and the claim offers no payment for the two boxes in slot 1, whose delivery
    /// has four hours left.
    /// </summary>
    [Fact]
    public void AClaimBeforeTheEndWithoutPayingIsRefusedAndRolledBack()
    {
        Start();
        Patch("{\"diamond\": 0, \"box\": {\"slots\": {\"1\": {\"tier\": 0, \"id\": 1, \"pend\": {\"9001\": {\"list\": [{\"gold_small\": {\"gold\": 250}}], \"comp\": [{}], \"tier\": 0}, \"9002\": {\"list\": [{\"gold_small\": {\"gold\": 250}}], \"comp\": [{}], \"tier\": 0}}}}}}");
        long now = Fennick.Utils.Time.GetCurrentTimeMillis();
        VarnexStartSupply.SendStartDelivery(new(1, now), new(1, now + 14_400_000));
        Confirmed("start of a delivery");

        VarnexStartSupply.SendClaim(new(1, now), new(null, 2));

        // The resent document must still show the delivery running with its first end time and no
        // box used.
        RolledBack("the unpaid early claim", d => d.box!.slots![1].end == now + 14_400_000 && d.box.used == 0);
        Assert.Equal(0, m_Rewards.count);
    }

    [Fact]
    public void TheClientHandsItsPendingLootboxesToBothBoxCommandsWhenCreated()
    {
        // Both statics are emptied first, so the values found below can only come from this start.
        VarnexUseTicket.SetRewardsContainer(null);
        VarnexStartSupply.SetRewardsContainer(null);

        Start();

        Assert.Same(m_Rewards, VarnexUseTicket.rewards);
        Assert.Same(m_Rewards, VarnexStartSupply.rewards);
    }

    /// <summary>
    /// The statics outlive the test object and would otherwise hand its container to a later test.
    /// </summary>
    public override void Dispose()
    {
        VarnexUseTicket.SetRewardsContainer(null);
        VarnexStartSupply.SetRewardsContainer(null);
        base.Dispose();
    }
}
