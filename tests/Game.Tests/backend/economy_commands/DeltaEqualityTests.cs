/*
 * Checks how the expected-change classes fill their fields and compare with a received change. The
 * table s_cases pairs two factories with the result wanted, and one theory runs it by name,
 * calling Equal on the expected object. The remaining tests look at what construction and the Add
 * methods store: currencies, kinds without a dictionary, and refills. They read fields directly
 * where Equal would not notice a difference.
 */
using Engine;
using Fennick;
using Fennick.Backend;
using Fennick.VarnexData;

namespace Game.Tests.Backend.EconomyCommands;

/// <summary>The equality rules of the expected changes, expected object first, received second.</summary>
public class DeltaEqualityTests
{
    /// <summary>
    /// Takes the price as a positive amount; the delta's constructor does the negating.
    /// </summary>
    private static Tuple<ECurrencyType, long> Cost(ECurrencyType type, long amount) => Tuple.Create(type, amount);

    /// <summary>
    /// Each upgrade starts from the same 500 gold, so an unequal result between two of them comes
    /// from the dictionaries that fill touches, not from the cost.
    /// </summary>
    private static VarnexUpgrade.Delta Upgrade(Action<VarnexUpgrade.Delta>? fill = null)
    {
        var delta = new VarnexUpgrade.Delta(Cost(ECurrencyType.Gold, 500));
        fill?.Invoke(delta);
        return delta;
    }

    /// <summary>
    /// Adds nothing and costs the same 500 gold, so the class is the sole difference from a plain
    /// upgrade delta.
    /// </summary>
    private sealed class DerivedUpgrade : VarnexUpgrade.Delta
    {
        public DerivedUpgrade() : base(Tuple.Create(ECurrencyType.Gold, 500L)) { }
    }

    /// <summary>
    /// Factories give each run fresh objects, which matters because filling changes them.
    /// GetDictionary creates the dictionary when asked, so calling it and writing nothing is how a
    /// case gets an empty one, and empty is not equal to absent. In the same way free points of 0
    /// differ from none. A pick without reward is the loosest, equal even to null or another class,
    /// but not to a pick that has a reward.
    /// </summary>
    private static readonly (string Name, Func<VarnexDelta> Expected, Func<VarnexDelta?> Received, bool Equal)[] s_cases =
    [
        ("equal costs", () => new VarnexCostDelta(Cost(ECurrencyType.Gold, 5)), () => new VarnexCostDelta(Cost(ECurrencyType.Gold, 5)), true),
        ("none received", () => new VarnexCostDelta(), () => null, false),
        ("gold expected, absent received", () => new VarnexCostDelta(Cost(ECurrencyType.Gold, 5)), () => new VarnexCostDelta(), false),
        ("talentLvl is not compared", () => new VarnexCostDelta(Cost(ECurrencyType.TalentLvl, 5)), () => new VarnexCostDelta(), true),
        ("traitPoint is not compared", () => new VarnexCostDelta(Cost(ECurrencyType.TraitPoint, 5)), () => new VarnexCostDelta(), true),
        ("recon is not compared", () => new VarnexCostDelta(Cost(ECurrencyType.Recon, 5)), () => new VarnexCostDelta(), true),
        ("pmp and smen are compared", () => new VarnexCostDelta(Cost(ECurrencyType.Snowmen, 5)), () => new VarnexCostDelta(), false),
        ("a cost delta accepts a derived class", () => new VarnexCostDelta(Cost(ECurrencyType.Gold, 500)), () => Upgrade(), true),
        ("an item delta accepts a derived class", () => Upgrade(), () => new DerivedUpgrade(), true),
        ("an upgrade delta refuses a cost delta", () => Upgrade(), () => new VarnexCostDelta(Cost(ECurrencyType.Gold, 500)), false),
        ("absent dictionary against an empty one", () => Upgrade(), () => Upgrade(d => d.GetDictionary(EItemType.crest)), false),
        ("an extra empty dictionary is unequal", () => Upgrade(d => d.GetDictionary(EItemType.helmets)), () => Upgrade(), false),
        ("same entries in another order", () => Upgrade(d => { d.GetDictionary(EItemType.helmets)!["x.lvl"] = 1; d.helmets!["x.delivery"] = 9; }),
            () => Upgrade(d => { d.GetDictionary(EItemType.helmets)!["x.delivery"] = 9; d.helmets!["x.lvl"] = 1; }), true),
        ("one value differs", () => Upgrade(d => d.GetDictionary(EItemType.helmets)!["x.lvl"] = 1),
            () => Upgrade(d => d.GetDictionary(EItemType.helmets)!["x.lvl"] = 2), false),
        ("the consumable delta takes its exact class only", () => new VarnexConsumableDelta(Cost(ECurrencyType.Gold, 5), EConsumableType.ammo, "a", 1),
            () => new VarnexCostDelta(Cost(ECurrencyType.Gold, 5)), false),
        ("equal consumable deltas", () => new VarnexConsumableDelta(Cost(ECurrencyType.Gold, 5), EConsumableType.meds, "m", 2),
            () => new VarnexConsumableDelta(Cost(ECurrencyType.Gold, 5), EConsumableType.meds, "m", 2), true),
        ("the tier-up delta takes its exact class only", () => new VarnexConsumableTierupDelta("a", EConsumableType.ammo), () => new VarnexConsumableDelta(), false),
        ("equal tier-up deltas", () => new VarnexConsumableTierupDelta("a", EConsumableType.camo), () => new VarnexConsumableTierupDelta("a", EConsumableType.camo), true),
        ("a pick without reward equals another class", () => new VarnexPickBoxDelta(), () => new VarnexCostDelta(), true),
        ("a pick without reward equals none", () => new VarnexPickBoxDelta(), () => null, true),
        ("a pick without reward differs from a pick", () => new VarnexPickBoxDelta(), () => new VarnexPickBoxDelta(new RewardData(), new VarnexPickBox.DefaultDelta()), false),
        ("a pick with reward against none", () => new VarnexPickBoxDelta(new RewardData(), new VarnexPickBox.DefaultDelta()), () => null, false),
        ("equal picks", () => new VarnexPickBoxDelta(new RewardData { gold = 10 }, new VarnexPickBox.DefaultDelta()),
            () => new VarnexPickBoxDelta(new RewardData { gold = 10 }, new VarnexPickBox.DefaultDelta()), true),
        ("free points absent against 0", () => new VarnexPickBoxDelta(new RewardData(), new VarnexPickBox.DefaultDelta()),
            () => new VarnexPickBoxDelta(new RewardData(), new VarnexPickBox.DefaultDelta { box = new() { fp = 0 } }), false),
        ("equal ticket uses", () => new VarnexUseTicketDelta(1, 2), () => new VarnexUseTicketDelta(1, 2), true),
        ("another ticket count", () => new VarnexUseTicketDelta(1, 2), () => new VarnexUseTicketDelta(2, 2), false),
    ];

    public static TheoryData<string> Cases => new(s_cases.Select(c => c.Name));

    [Theory]
    [MemberData(nameof(Cases))]
    public void EachClassComparesByItsRule(string name)
    {
        // Single throws on a repeated name, so each case needs its own.
        var c = s_cases.Single(x => x.Name == name);

        // Expected must stay the receiver, because the rule is not symmetric: a cost delta of 500
        // gold accepts an upgrade delta with that cost, while the upgrade delta refuses the cost
        // delta.
        Assert.Equal(c.Equal, c.Expected().Equal(c.Received()));
    }

    [Theory]
    [InlineData(ECurrencyType.Gold, "gold")]
    [InlineData(ECurrencyType.Diamond, "diamond")]
    [InlineData(ECurrencyType.TraitPoint, "traitPoint")]
    [InlineData(ECurrencyType.TalentLvl, "talentLvl")]
    [InlineData(ECurrencyType.Recon, "recon")]
    [InlineData(ECurrencyType.Pumpkin, "pmp")]
    [InlineData(ECurrencyType.Snowmen, "smen")]
    public void EachCurrencyGoesNegatedIntoItsOwnFieldOnly(ECurrencyType type, string field)
    {
        var delta = new VarnexCostDelta(Cost(type, 100));

        // Reflection finds every public long? field holding a value, so an amount written to a
        // second field fails the test too, even if Equal ignores that field.
        var set = typeof(VarnexCostDelta).GetFields().Where(f => f.FieldType == typeof(long?) && f.GetValue(delta) != null).ToArray();
        Assert.Equal(field, Assert.Single(set).Name);
        Assert.Equal(-100L, set[0].GetValue(delta));
        // With false the amount is stored as given, and it replaces the old value: -100 becomes
        // 100, where summing would give 0.
        delta.Add(Cost(type, 100), false);
        Assert.Equal(100L, set[0].GetValue(delta));
    }

    [Fact]
    public void XpAndUnknownCurrenciesStoreNothingAndAreLoggedOnChannelFive()
    {
        // Capturing must begin before the constructor call, which logs the first of the two
        // messages.
        using var log = Log.Capture();

        var delta = new VarnexCostDelta(Cost(ECurrencyType.Xp, 5));
        delta.Add(Cost((ECurrencyType)42, 5), true);

        Assert.True(new VarnexCostDelta().Equal(delta));
        // Equal ignores these three fields, so the comparison above cannot show that they are
        // empty. The chain is null just when all three are.
        Assert.Null(delta.talentLvl ?? delta.traitPoint ?? delta.recon);
        // The two messages differ: XP is named after a space, while the undeclared value 42 is
        // printed as a number straight after the colon.
        Assert.Equal(new[] { "Creating cost delta with uninitialized cost type: XP", "Creating cost delta with uninitialized cost type:42" },
            log.Lines.Where(l => l.channel == 5 && l.level == LogLevel.Error).Select(l => l.message));
    }

    /// <summary>
    /// For these kinds GetDictionary returns null, so a level change has nowhere to go. AddLvlDelta
    /// must accept that without throwing and leave a delta equal to one built from the 100 diamonds
    /// alone.
    /// </summary>
    [Theory]
    [InlineData(EItemType.nations)]
    [InlineData(EItemType.roles)]
    public void KindsWithoutAnItemDictionaryGetNoneAndTheDeltaKeepsOnlyItsCost(EItemType type)
    {
        var data = new VarnexUpgrade.Delta.DeltaData(Cost(ECurrencyType.Diamond, 100), type, "usa_nation", "a", -1);
        var delta = new VarnexUpgrade.Delta(data.m_Cost);
        delta.AddLvlDelta(data, 1);

        Assert.Null(delta.GetDictionary(type));
        Assert.Equal(-100, delta.diamond);
        Assert.True(delta.Equal(new VarnexUpgrade.Delta(Cost(ECurrencyType.Diamond, 100))));
    }

    /// <summary>
    /// A bitwise complement is ~x = -x - 1, and applying it again restores the number: stored 0, -1
    /// and -3 turn back into -1, 0 and 2. Code that reads the entry has to undo this first.
    /// </summary>
    [Theory]
    [InlineData(ESelectedRefill.None, 0)]
    [InlineData(ESelectedRefill.Small, -1)]
    [InlineData(ESelectedRefill.Large, -3)]
    public void TheRefillOfAnUnequipIsStoredAsItsComplement(ESelectedRefill refill, long stored)
    {
        var delta = new VarnexConsumableDelta();
        delta.AddRefillUnequip(EConsumableType.ammo, "ammo_standard", refill);

        // The consumable type picks the dictionary, and the key is the item's id with ".auto"
        // appended.
        Assert.Equal(stored, delta.ammo!["ammo_standard.auto"]);
    }
}
