/*
 * Sends purchase, tier-up, equip and refill commands to an embedded backend and checks what it
 * stores. A test starts the backend and patches the player's document; the longer one also keeps a
 * local ConsumableData in step with that document by hand. There each send is confirmed before the
 * next, since later commands build on what earlier ones left: the tier-up is accepted only once
 * the pack has raised the purchases.
 */
using Engine;
using Fennick;
using Fennick.Configs;
using Fennick.Consumable;
using Fennick.VarnexData;
using Game.Tests.Backend.EconomyCommands;

namespace Game.Tests.Menu.Consumables;

/// <summary>
/// The consumable screen's commands as its components send them, on the embedded backend: each expected change is
/// the backend's answer, what they change survives a restart, and a tier-up before its need is rolled back.
/// </summary>
public sealed class EmbeddedConsumableTests : EmbeddedEconomyTest
{
    public EmbeddedConsumableTests()
        : base("consumable-player", "fennick-embedded-consumables")
    {
    }

    /// <summary>Tier rows needing 200 and 600, as the economy table has them for ammo_standard.</summary>
    private static (MetaContainer Tiers, EnumValue Need) StandardTiers()
    {
        var fields = ConfigAsset.Create<EnumType>("Fields");
        fields.m_EnumValues = ["Required"];
        // A row's position is its tier, so leaving tier 0 needs the 200 at index 1. Each row holds
        // a single value, which the returned key reads at index 0 of the same enumeration.
        var rows = new long[] { 0, 200, 600 }.Select(n =>
        {
            var row = ConfigAsset.Create<EnumLinkedContainer>();
            row.m_Data = [new EnumLinkedData(fields, [new LongValue { value = n }])];
            return (BaseMetaData?)row;
        }).ToArray();
        var tiers = ConfigAsset.Create<MetaContainer>();
        tiers.m_Data = rows;
        return (tiers, new EnumValue(fields, 0));
    }

    [Fact]
    public void APackThatMakesTheTierDueATierUpEquipUnequipAndARefillAreConfirmedAndStored()
    {
        using var log = Log.Capture();
        Start();
        Patch("{\"gold\": 1000, \"ammo\": {\"ammo_standard\": {\"cnt\": 10, \"auto\": 1, \"pcnt\": 180, \"tier\": 0}}}");
        var standard = new ConsumableData { m_Id = "ammo_standard", m_Type = EConsumableType.ammo };
        (standard.m_Count.value, standard.m_PurchasedCount.value, standard.m_Refill.value) = (10, 180, ESelectedRefill.Medium);
        var (tiers, need) = StandardTiers();

        var delta = new VarnexConsumableDelta(Tuple.Create(ECurrencyType.Gold, 100L), EConsumableType.ammo, "ammo_standard", 50);
        // The purchases must rise before the recheck: 180 + 50 = 230 passes the 200 needed, so the
        // tier becomes due and the Medium refill is dropped. The recheck in turn comes before the
        // send, and both get the same delta.
        standard.m_PurchasedCount.value += 50;
        ConsumableUtils.RecheckConsumableTierup(standard, delta, null, tiers, need);
        ConsumableUtils.SendPurchaseConsumableCommand(standard, delta, ELiveOpType.None, 0);
        Confirmed("the pack that dropped the refill");
        VarnexTierupConsumable.Send("ammo_standard", EConsumableType.ammo);
        Confirmed("tierupconsumable");
        VarnexEquipConsumable.SendEquip(new("ammo_standard", EConsumableType.ammo, true, null));
        Confirmed("equip");
        VarnexEquipConsumable.SendEquip(new("ammo_standard", EConsumableType.ammo, false, null));
        Confirmed("unequip");
        VarnexEquipConsumable.SendAutoEquip(new("ammo_standard", EConsumableType.ammo, false, (int)ESelectedRefill.Large));
        Confirmed("refill");

        Assert.Equal(ESelectedRefill.None, standard.m_Refill.value);
        Assert.False(m_client.m_ShowRollbackPopup.value);
        Assert.DoesNotContain(log.Lines, l => l.message.StartsWith("VarnexCommand:", StringComparison.Ordinal));
        Restart();
        var stored = m_documents[^1];
        Assert.Equal(900, stored.gold);
        // The pack explains the stored numbers: 10 + 50 = 60 held, 180 + 50 = 230 purchased and,
        // above, 1000 - 100 = 900 gold. Large is the refill sent last, after the tier-up.
        Assert.Equal((60L, 230L, 1, ESelectedRefill.Large), (stored.ammo!["ammo_standard"].cnt, stored.ammo["ammo_standard"].pcnt, stored.ammo["ammo_standard"].tier, stored.ammo["ammo_standard"].auto));
        Assert.Equal(string.Empty, stored.eqpcnsm!.ammo);
    }

    [Fact]
    public void ATierUpBeforeItsNeedIsRefusedAndRolledBack()
    {
        Start();
        // 199 purchases are one short of the 200 that the first tier-up needs.
        Patch("{\"ammo\": {\"ammo_standard\": {\"cnt\": 10, \"auto\": -1, \"pcnt\": 199, \"tier\": 0}}}");

        VarnexTierupConsumable.Send("ammo_standard", EConsumableType.ammo);

        RolledBack("the early tier-up", d => d.ammo!["ammo_standard"].tier == 0);
    }
}
