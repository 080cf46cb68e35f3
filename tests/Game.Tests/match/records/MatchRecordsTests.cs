/*
 * Checks the records kept around a match: rewards written to a FlatBuffer and read back into an
 * asset, the player information log, and the bit fields for scores and nations. The private
 * helpers build real FlatBuffer messages and return the root read from the finished bytes, so the
 * code under test reads them as it would a message. The tests share no state. Order matters mainly
 * in the log test, where the entry appears with the last part added.
 */
using Engine;
using Fennick;
using Fennick.DataTransfer;
using Game.Tests.Events;
using Google.FlatBuffers;
using FB = Fennick.FlatBuffers;

namespace Game.Tests.Match.Records;

public sealed class MatchRecordsTests
{
    /// <summary>
    /// Goes through Serialize of MatchRewardsData itself, so the tests cover writing as well as
    /// reading. The default numbers all differ, so a field read from another one's place shows up.
    /// Null kills must come back as null.
    /// </summary>
    private static FB.MatchRewards Rewards(int[]? kills, int xp = 120, int bonusXp = 30)
    {
        var source = ConfigAsset.Create<MatchRewardsData>();
        source.data = new MatchRewardsData.SRewardsData
        {
            gold = 10, diamond = 2, xp = xp, bonusXp = bonusXp, enemiesInjured = 3, friendHits = 1, medalBonusXp = 7,
            medalBonusGold = 8, medalBonusDiamond = 9, locationBonusXp = 11, locationBonusGold = 12, locationBonusDiamond = 13,
            botKills = 4, winner = true, specialObjectKills = kills,
        };
        var builder = new FlatBufferBuilder(128);
        builder.Finish(source.Serialize(builder).Value);
        // The builder fills its buffer from the back; SizedByteArray copies out just the finished
        // part, so the root can be read from position 0.
        return FB.MatchRewards.GetRootAsMatchRewards(new ByteBuffer(builder.SizedByteArray()));
    }

    [Fact]
    public void RewardsReadBackWithTheirKillCountsAndRaiseTheFlag()
    {
        var rewards = ConfigAsset.Create<MatchRewardsData>();
        var received = ConfigAsset.Create<SOEvents.BoolEvent>();
        // The flag is attached by field name as a string, so renaming m_Received has to be
        // repeated here.
        rewards.Set("m_Received", received);

        rewards.Deserialize(Rewards([0, 5, 2]));

        // The ref local is an alias of the asset's own data, so the Reset below must show when the
        // last assertions read through rewards.data again.
        ref MatchRewardsData.SRewardsData data = ref rewards.data;
        Assert.Equal((10, 2, 120, 30, 3, 1, 7, 8, 9, 11, 12, 13, 4, true),
            (data.gold, data.diamond, data.xp, data.bonusXp, data.enemiesInjured, data.friendHits, data.medalBonusXp, data.medalBonusGold,
             data.medalBonusDiamond, data.locationBonusXp, data.locationBonusGold, data.locationBonusDiamond, data.botKills, data.winner));
        // 120 xp plus 30 bonusXp; the medal and location bonuses, 7 and 11, are not part of the
        // total.
        Assert.Equal(150, data.totalXp);
        // Snowman finds the 5 in [0, 5, 2], while a type without kills gives 0 and not an error.
        Assert.Equal(5, data.GetSpecialObjectKillCount(FB.SpecialObjectType.Snowman));
        Assert.Equal(0, data.GetSpecialObjectKillCount(FB.SpecialObjectType.Reserved3));
        Assert.True(received.value);
        data.Reset();
        Assert.Equal(0, rewards.data.totalXp);
        Assert.Null(rewards.data.specialObjectKills);
    }

    [Fact]
    public void RewardsWithoutKillsOrAFlagStillStore()
    {
        // No flag is attached here, so Deserialize has to manage without one, and without the kill
        // vector, and still store the rest.
        var rewards = ConfigAsset.Create<MatchRewardsData>();
        rewards.Deserialize(Rewards(null));
        Assert.Null(rewards.data.specialObjectKills);
        Assert.Equal(0, rewards.data.GetSpecialObjectKillCount(FB.SpecialObjectType.Pumpkin));
        Assert.Equal(10, rewards.data.gold);
    }

    private static FB.PlayerProfile Profile()
    {
        var builder = new FlatBufferBuilder(128);
        // Strings have to be created before StartPlayerProfile, because the builder allows no
        // other object to be started while a table is open.
        var name = builder.CreateString("Ann");
        var skin = builder.CreateString("Nordia");
        // Helmet, armor and camo are left out and read as 0, which the expected log entry shows.
        FB.PlayerProfile.StartPlayerProfile(builder);
        FB.PlayerProfile.AddName(builder, name);
        FB.PlayerProfile.AddSkin(builder, skin);
        FB.PlayerProfile.AddWeapon(builder, 101);
        FB.PlayerProfile.AddLvl(builder, 7);
        builder.Finish(FB.PlayerProfile.EndPlayerProfile(builder).Value);
        return FB.PlayerProfile.GetRootAsPlayerProfile(new ByteBuffer(builder.SizedByteArray()));
    }

    /// <summary>
    /// A table with no fields set, which must print as the empty AidKits brackets.
    /// </summary>
    private static FB.ConsumableStats NoKits()
    {
        var builder = new FlatBufferBuilder(32);
        FB.ConsumableStats.StartConsumableStats(builder);
        builder.Finish(FB.ConsumableStats.EndConsumableStats(builder).Value);
        return FB.ConsumableStats.GetRootAsConsumableStats(new ByteBuffer(builder.SizedByteArray()));
    }

    private static FB.EquipmentStats Equipment()
    {
        var builder = new FlatBufferBuilder(64);
        // The expected entry shows where these numbers go: 5 is ammo, 40 damage, 3.5 the scope
        // step count, 30 body damage and 90 head damage.
        var weapon = FB.WeaponStats.CreateWeaponStats(builder, 5, 40, 3.5f, 30, 90);
        var binoculars = FB.BinocularStats.CreateBinocularStats(builder, 2f);
        builder.Finish(FB.EquipmentStats.CreateEquipmentStats(builder, weapon, binoculars).Value);
        return FB.EquipmentStats.GetRootAsEquipmentStats(new ByteBuffer(builder.SizedByteArray()));
    }

    /// <summary>
    /// The parts may come in any mix of calls, but the entry is due only when side, equipment, aid
    /// kits, both armors, profile and health are all there. Health is held back to the end so that
    /// the moment of writing can be seen.
    /// </summary>
    [Fact]
    public void TheInformationLogWritesOnceAtTheLastMissingFlag()
    {
        var log = new PlayerInformationLog();
        // The id decides whose profile counts: the one for player 4 is passed over, the one for
        // player 3 is taken.
        log.SetId(3);
        using LogCapture capture = Log.Capture();

        log.AddProfile(4, Profile()); // another player's profile adds nothing
        Assert.False(log.CanLog());
        log.AddPlayerSide(FB.TeamType.Red);
        log.AddPlayerSide(FB.TeamType.Red); // a flag twice writes nothing
        log.AddEquipmentStats(Equipment());
        log.AddAidKit(NoKits());
        log.AddHeadArmor(20);
        log.AddBodyArmor(30);
        // Profile and health are still missing here, so nothing may have been written.
        Assert.DoesNotContain(capture.Lines, l => l.message.StartsWith(PlayerInformationLog.TAG, StringComparison.Ordinal));
        log.AddProfile(3, Profile());
        Assert.DoesNotContain(capture.Lines, l => l.message.StartsWith(PlayerInformationLog.TAG, StringComparison.Ordinal));
        log.AddHealth(100);

        string entry = Assert.Single(capture.Lines, l => l.message.StartsWith(PlayerInformationLog.TAG, StringComparison.Ordinal)).message;
        Assert.Equal(
            "PlayerInformation::\n" +
            "Equipment:[Weapon:101 | Helmet:0 | Armor:0 | Camo:0 | ]\n" +
            "Weapon:[Damage:40 | HeadDamage:90 | BodyDamage:30 | Ammo:5 | ScopeStepCount:3.5 | ]\n" +
            "Binocular:[BinocularStepCount:2 | ]\n" +
            "Helmet:[Armor:20 | ]\n" +
            "Armor:[Armor:30 | ]\n" +
            "Player:[Side:Red | Name:Ann | Nation:Nordia | Level:7 | Health:100 | ]\n" +
            "AidKits:[]\n", entry);
        Assert.False(log.CanLog()); // everything starts over
        // One part after the restart is not enough for a second entry, so the count stays at one.
        log.AddHealth(90);
        Assert.Single(capture.Lines, l => l.message.StartsWith(PlayerInformationLog.TAG, StringComparison.Ordinal));
    }

    /// <summary>
    /// Each offset picks a run of bits and shifts it down. HeadshotKill is bit 16 alone, so 1
    /// &lt;&lt; 16 gives 1 and its complement 0. Underlevel is the sign bit and must give 1, not
    /// -1. Four ones from bit 25 up give a HeadshotStreak of 15.
    /// </summary>
    [Theory]
    [InlineData(0x5, ScoreMaskUtils.MaskOffsets.Bodyshots, 5)]
    [InlineData(0x5, ScoreMaskUtils.MaskOffsets.Headshots, 0)]
    [InlineData(0x7FFF_FFFF, ScoreMaskUtils.MaskOffsets.HeadshotKill, 1)]
    [InlineData(1 << 16, ScoreMaskUtils.MaskOffsets.HeadshotKill, 1)]
    [InlineData(~(1 << 16), ScoreMaskUtils.MaskOffsets.HeadshotKill, 0)]
    [InlineData(int.MinValue, ScoreMaskUtils.MaskOffsets.Underlevel, 1)]
    [InlineData(0x0F << 25, ScoreMaskUtils.MaskOffsets.HeadshotStreak, 15)]
    public void ScoreFieldsReadTheirBits(int field, ScoreMaskUtils.MaskOffsets offset, int value)
    {
        Assert.Equal(value, ScoreMaskUtils.GetScoreValue(field, offset));
        // The cast through uint keeps the upper 32 bits zero: int.MinValue becomes 0x8000_0000 and
        // is not sign-extended, so both overloads see the same bits.
        Assert.Equal(value, ScoreMaskUtils.GetScoreValue((long)(uint)field, offset));
    }

    [Fact]
    public void MasksAndNationSlots()
    {
        // A width of n gives n low ones, 4 giving 0xF, but both 0 and 32 give 0.
        Assert.Equal(0, BitMaskUtils.GetMask(0));
        Assert.Equal(0, BitMaskUtils.GetMask(32));
        Assert.Equal(0xF, BitMaskUtils.GetMask(4));
        // Death gets its 1 from bit 20; bit 40, which only the long overload can hold, must not
        // add to it.
        Assert.Equal(1, ScoreMaskUtils.GetScoreValue(1L << 40 | 1L << 20, ScoreMaskUtils.MaskOffsets.Death));
        // Each nation takes five bits, the first one lowest: 1 + (3 << 5) = 97.
        Assert.Equal(97, NationMaskUtils.CreateNationBitField([1, 3]));
        Assert.Equal(3, NationMaskUtils.GetNationValue(97, 1));
        Assert.Equal(1, NationMaskUtils.GetNationValue(97, 0));
    }
}
