/*
 * Tests how equipment configs take their numbers from a profile row, send them through FlatBuffers
 * and apply multipliers. Stats builds a row whose slots can be told apart, and NewWeapon builds a
 * weapon with the sub-assets that Parse fills in. The parsing tests compare fields with the row
 * slot named by EStatIndexes, while the serializing tests write a buffer and read it back with the
 * generated reader. The rest cover modifiers after a reload from the fixture file and the index
 * checks of the count container.
 */
using Engine;
using Engine.Content;
using Fennick.Configs;
using Fennick.VarnexData;
using Armor = Fennick.Configs.Armor;
using Binoculars = Fennick.Configs.Binoculars;
using Weapon = Fennick.Configs.Weapon;
using Google.FlatBuffers;
using FB = Fennick.FlatBuffers;

namespace Game.Tests.Data.Equipment;

public class EquipmentTests
{
    /// <summary>
    /// The product is rounded to the nearest integer, and an exact half goes to the even neighbour:
    /// 5 * 0.5 = 2.5 gives 2, 7 * 0.5 = 3.5 gives 4, 10 * 1.25 = 12.5 gives 12 and -2.5 gives -2.
    /// Rounding halves away from zero would break four of the six rows.
    /// </summary>
    [Theory]
    [InlineData(5, 0.5f, 2)]
    [InlineData(7, 0.5f, 4)]
    [InlineData(10, 1.25f, 12)]
    [InlineData(3, 1f, 3)]
    [InlineData(-5, 0.5f, -2)]
    [InlineData(9, 0.5f, 4)]
    public void AModifiedIntRoundsTiesToEven(int baseValue, float modifier, int expected)
    {
        var stat = new ModifyableInt(baseValue) { modifier = modifier };
        Assert.Equal(expected, stat.value);
        // The float counterpart keeps the unrounded product, so 5 * 0.5 stays 2.5.
        Assert.Equal(baseValue * modifier, new ModifyableFloat(baseValue) { modifier = modifier }.value);
    }

    /// <summary>
    /// Slot i holds i + 0.5, so a field filled from the wrong slot shows up, and the half reveals
    /// whether a stat was cut to an integer. The length is the highest index plus one, which keeps
    /// the lookup by the largest enum value in range even if the enumeration has gaps.
    /// </summary>
    private static float[] Stats()
    {
        var row = new float[(int)Enum.GetValues<EStatIndexes>().Max() + 1];
        for (int i = 0; i < row.Length; i++)
            row[i] = i + 0.5f;
        return row;
    }

    /// <summary>
    /// Parse writes into these sub-assets and does not create them, so they must be attached before
    /// it is called.
    /// </summary>
    private static Weapon NewWeapon()
    {
        var weapon = ConfigAsset.Create<Weapon>("Rifle");
        weapon.m_GlintConfig = ConfigAsset.Create<GlintConfig>();
        weapon.m_IdleConfig = ConfigAsset.Create<IdleConfig>();
        weapon.m_RecoilConfig = ConfigAsset.Create<RecoilConfig>();
        weapon.m_ReloadTime = ConfigAsset.Create<CooldownConfig>();
        weapon.m_FireRate = ConfigAsset.Create<CooldownConfig>();
        return weapon;
    }

    [Fact]
    public void ParseFillsTheWeaponAndItsSubAssetsFromTheProfileRow()
    {
        var row = Stats();
        var weapon = NewWeapon();
        var glint = weapon.m_GlintConfig;
        weapon.Parse(row);

        float At(EStatIndexes i) => row[(int)i];
        Assert.Equal((int)At(EStatIndexes.weaponsId), weapon.m_Id);
        // The glint config must still be the same object after parsing, otherwise the assertions
        // on the local variable below would look at a stale one.
        Assert.Same(glint, weapon.m_GlintConfig);
        Assert.Equal(At(EStatIndexes.flareCheckInterval), glint.m_GlintInterval);
        Assert.Equal(At(EStatIndexes.scopeFlareProbabilityIncrease), glint.m_ProbabilityIncrease);
        Assert.Equal(At(EStatIndexes.scopeFlareDefaultProbability), glint.m_DefaultProbability);
        Assert.Equal(At(EStatIndexes.idleOffsetModifier), weapon.m_IdleConfig.m_OffsetModifier.m_BaseValue);
        Assert.Equal(At(EStatIndexes.recoilRecoveryTime), weapon.m_RecoilConfig.m_Duration);
        Assert.Equal(At(EStatIndexes.reloadSpeed), weapon.m_ReloadTime.duration);
        Assert.Equal(At(EStatIndexes.fireRate), weapon.m_FireRate.duration);
        Assert.Equal((int)At(EStatIndexes.headDamage), weapon.m_HeadDamage.m_BaseValue);
        Assert.Equal((int)At(EStatIndexes.ammo), weapon.m_MaxAmmo.value);
        Assert.Equal(At(EStatIndexes.shotNoise), weapon.m_IndicatorDuration.value);
        // The scope mark slot acts as a switch: its value is cut to an integer and counts as on
        // above zero, so 0.5 would mean off and 1.5 on.
        Assert.Equal((int)At(EStatIndexes.scopeMark) > 0, weapon.CanScopeMark());

        // A weapon without sub-assets is a broken precondition, and Parse reports it by throwing.
        var missing = ConfigAsset.Create<Weapon>();
        Assert.Throws<NullReferenceException>(() => missing.Parse(row));
    }

    [Fact]
    public void SerializeSendsTheBaseValuesThatTheGeneratedReaderGivesBack()
    {
        var weapon = NewWeapon();
        weapon.m_Id = 12;
        // Multipliers other than one separate the two outputs: the buffer carries the base 5,
        // while the stats string shows 5 * 2 = 10. Likewise damage is 40 against 60 and body
        // damage 30 against 15.
        weapon.m_MaxAmmo = new ModifyableInt(5) { modifier = 2f };
        weapon.m_Damage = new ModifyableInt(40) { modifier = 1.5f };
        weapon.m_BodyDamage = new ModifyableInt(30) { modifier = 0.5f };
        weapon.m_HeadDamage = new ModifyableInt(90);
        weapon.m_ZoomStepCount = 6.5f;

        var builder = new FlatBufferBuilder(64);
        builder.Finish(weapon.Serialize(builder).Value);
        var read = FB.WeaponStats.GetRootAsWeaponStats(builder.DataBuffer);

        Assert.Equal((5, 40, 6.5f, 30, 90), (read.MaxAmmo, read.Damage, read.ScopeStepCount, read.BodyDamage, read.HeadDamage));
        Assert.Equal("12:[Ammo:10|Damage:60|BodyDamage:15|HeadDamage:90]", weapon.GetStatsString());

        // the server's figures replace the four stats with fresh multipliers and leave the rest
        var other = NewWeapon();
        // Both values are set to reveal what Deserialize touches. Ammo must read 5 and not 15, so
        // the multiplier of 3 is gone, while the zoom step count stays 3 although the buffer holds
        // 6.5. The id also stays 0.
        other.m_ZoomStepCount = 3f;
        other.m_MaxAmmo.modifier = 3f;
        other.Deserialize(read);
        Assert.Equal("0:[Ammo:5|Damage:40|BodyDamage:30|HeadDamage:90]", other.GetStatsString());
        Assert.Equal(3f, other.m_ZoomStepCount);
    }

    [Fact]
    public void BinocularsAndArmorParseTheirSlotsAndBinocularsSerializeTheStepCount()
    {
        var row = Stats();
        float At(EStatIndexes i) => row[(int)i];

        var binoculars = ConfigAsset.Create<Binoculars>();
        // Checks the default before Parse overwrites it with the zoomStep slot.
        Assert.Equal(10f, binoculars.m_ZoomStepCount);
        binoculars.Parse(row);
        Assert.Equal(((int)At(EStatIndexes.binocularsId), At(EStatIndexes.focusMax), At(EStatIndexes.focusMin), At(EStatIndexes.zoomStep)),
            (binoculars.m_Id, binoculars.m_FocusMax, binoculars.m_FocusMin, binoculars.m_ZoomStepCount));
        var builder = new FlatBufferBuilder(16);
        builder.Finish(binoculars.Serialize(builder).Value);
        Assert.Equal(At(EStatIndexes.zoomStep), FB.BinocularStats.GetRootAsBinocularStats(builder.DataBuffer).BinocularsStepCount);

        var armor = ConfigAsset.Create<Armor>();
        armor.ParseAsHead(row);
        Assert.Equal(((int)At(EStatIndexes.helmetsId), At(EStatIndexes.headDisguise), (int)At(EStatIndexes.headArmor)),
            (armor.m_Id, armor.m_Disguise.value, armor.m_Armor.value));
        // The same armor object is parsed a second time, so the body slots must replace the id,
        // disguise and armor left by the head slots.
        armor.ParseAsBody(row);
        Assert.Equal(((int)At(EStatIndexes.armorId), At(EStatIndexes.bodyDisguise), (int)At(EStatIndexes.bodyArmor)),
            (armor.m_Id, armor.m_Disguise.value, armor.m_Armor.value));
    }

    [Fact]
    public void LoadingAgainPutsEveryModifierBackToOne()
    {
        var db = new AssetDatabase();
        var path = Path.Combine(AppContext.BaseDirectory, "fixtures", "data", "equipment.json");
        Assert.Empty(db.LoadFiles(new[] { ("equipment.json", path) }));
        var weapon = db.Find<Weapon>("TestRifle")!;
        Assert.Equal(5, weapon.m_MaxAmmo.value);
        // Modifiers are runtime state: they change the value from 5 to 10 here, and a second
        // database loaded from the same file must not see them.
        weapon.m_MaxAmmo.modifier = 2f;
        weapon.m_IdleConfig.m_OffsetModifier.modifier = 3f;
        Assert.Equal(10, weapon.m_MaxAmmo.value);

        var again = new AssetDatabase();
        Assert.Empty(again.LoadFiles(new[] { ("equipment.json", path) }));
        var reloaded = again.Find<Weapon>("TestRifle")!;
        Assert.Equal(1f, reloaded.m_MaxAmmo.modifier);
        Assert.Equal(1f, reloaded.m_IdleConfig.m_OffsetModifier.modifier);

        // Calling the hook by hand on the record whose modifier is 2 shows that deserialization
        // itself resets it, as the value falls from 10 back to 5.
        var record = weapon.m_MaxAmmo;
        ((ISerializationHooks)record).OnAfterDeserialize();
        Assert.Equal(5, record.value);
    }

    /// <summary>
    /// Decrement holds a count that is exactly zero but does not clamp negative ones: 0 stays 0,
    /// while -1 goes on to -2.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(-1, -2)]
    [InlineData(3, 2)]
    public void CountStopsAtZero(int start, int expected)
    {
        var count = ConfigAsset.Create<Count>();
        count.count = start;
        count.Decrement();
        Assert.Equal(expected, count.count);
    }

    [Fact]
    public void ABadCountIndexIsAWarningAndNothingElse()
    {
        var container = ConfigAsset.Create<CountContainer>();
        container.m_CountContainer = new[] { ConfigAsset.Create<Count>(), ConfigAsset.Create<Count>() };
        using var log = Log.Capture();

        // A bad index reads as 0 or null and a bad write is dropped, with one warning per call.
        // The calls with index 1 in between are valid and must add no warning, so the expected
        // list has four entries.
        Assert.Equal(0, container.GetCountValue(-1));
        Assert.Null(container.GetCount(2));
        container.SetCount(5, 3);
        container.Decrement(-2);
        container.SetCount(1, 4);
        container.Decrement(1);

        // The valid calls took effect: 4 was set and one decrement left 3.
        Assert.Equal(3, container.GetCountValue(1));
        Assert.Equal(new[] { "CountContainer::Received incorrect index : -1", "CountContainer::Received incorrect index : 2",
            "CountContainer::Received incorrect index : 5", "CountContainer::Received incorrect index : -2" },
            log.Lines.Where(l => l.level == LogLevel.Warning).Select(l => l.message));
        container.Reset();
        Assert.All(container.m_CountContainer, c => Assert.Equal(10, c.count));
    }
}
