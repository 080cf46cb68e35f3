/*
 * Pins how the backend's JSON answers turn into records: defaults for missing fields, maps with
 * numeric or enumeration keys, number widths and rounding. The tests feed short JSON texts to
 * BackendJson and compare the resulting fields. Two ways of making whole numbers are kept apart
 * here: the stat row readers of GetProfileResponse cut the fraction off, while
 * FloatToIntRoundConverter rounds halves to the even neighbour. The last test covers a helper that
 * adds to a consumables map.
 */
using Fennick.Backend;
using Fennick.Configs.Items;
using Fennick.VarnexData;
using ActionType = Fennick.FlatBuffers.ActionType;

namespace Game.Tests.Backend.Records;

public class AnswerRecordTests
{
    /// <summary>
    /// Fields missing from the JSON keep what the constructor gave them: a nick of one space, not
    /// null or empty, and crest 0. The consumables are missing too, and ParseCamoId answers 0 for
    /// that instead of failing.
    /// </summary>
    [Fact]
    public void ProfileWithoutNickOrCrestKeepsConstructorDefaults()
    {
        var profile = BackendJson.Deserialize<GetProfileResponse>("""{"squad":"Wolves","srvlBest":12}""")!;

        Assert.Equal(" ", profile.nick);
        Assert.Equal(0, profile.crest);
        Assert.Equal("Wolves", profile.squad);
        Assert.Equal(12, profile.srvlBest);
        Assert.Equal(0, profile.ParseCamoId());
    }

    /// <summary>
    /// A missing level at any depth gives 0. In the last row the answer is the key that comes first
    /// in the text, 31, and not the smallest key, 7; the counts play no part.
    /// </summary>
    [Theory]
    [InlineData("""{}""", 0)]
    [InlineData("""{"cnsmbl":{}}""", 0)]
    [InlineData("""{"cnsmbl":{"camo":{}}}""", 0)]
    [InlineData("""{"cnsmbl":{"camo":{"31":{"cnt":1},"7":{"cnt":2}}}}""", 31)]
    public void ParseCamoIdTakesTheFirstCamouflage(string json, int id)
    {
        Assert.Equal(id, BackendJson.Deserialize<GetProfileResponse>(json)!.ParseCamoId());
    }

    [Fact]
    public void ProfileReadsStatRowsAndNestedRecords()
    {
        // The rows are arrays of floats, with one more level of nesting for the bots, so
        // bots[1][0][1] is the 7 in [[8,7]]. The ammo key "3" becomes the integer 3, and gold is
        // 7,000,000,000 because that does not fit in 32 bits.
        var profile = BackendJson.Deserialize<GetProfileResponse>(
            """
            {"stats":[[1,2,3,4,40.5]],"bots":[[[9]],[[8,7]]],
             "cnsmbl":{"ammo":{"3":{"cnt":10,"pcnt":20,"tier":1,"auto":2,"goldCost":5,"diamondCost":1}}},
             "mapBonuses":{"xp":1.5,"gold":2,"diamond":0.25},
             "currency":{"goldMark":1,"goldMarkedKill":2,"goldHeadshotKill":3,"goldBodyKill":4,"goldAssists":5,"respawnCost":6,"gold":7000000000,"diamonds":8},
             "nick":"Hawk","crest":4}
            """)!;

        Assert.Equal(40.5f, profile.stats![0][4]);
        Assert.Equal(7f, profile.bots![1][0][1]);
        ConsumablesData.Consumable ammo = profile.cnsmbl!.ammo![3];
        Assert.Equal((10L, 20L, 1, 2, 5, 1), (ammo.cnt, ammo.pcnt, ammo.tier, ammo.auto, ammo.goldCost, ammo.diamondCost));
        Assert.Equal((1.5f, 2f, 0.25f), (profile.mapBonuses!.xp, profile.mapBonuses.gold, profile.mapBonuses.diamond));
        CurrencyData c = profile.currency!;
        Assert.Equal((1, 2, 3, 4, 5, 6, 7000000000L, 8L), (c.goldMark, c.goldMarkedKill, c.goldHeadshotKill, c.goldBodyKill, c.goldAssists, c.respawnCost, c.gold, c.diamonds));
        Assert.Equal(("Hawk", 4), (profile.nick, profile.crest));
    }

    /// <summary>
    /// A row of full length with zeros everywhere but in one slot, so a reader that looks in the
    /// wrong place returns 0.
    /// </summary>
    private static float[] Row(EStatIndexes slot, float value)
    {
        var row = new float[(int)EStatIndexes._size];
        row[(int)slot] = value;
        return row;
    }

    /// <summary>
    /// The fraction is dropped, not rounded or floored: 99.99 gives 99, and -7.9 gives -7 where
    /// flooring would give -8.
    /// </summary>
    [Theory]
    [InlineData(EStatIndexes.accuracy, 7.9f, 7)]
    [InlineData(EStatIndexes.accuracy, -7.9f, -7)]
    [InlineData(EStatIndexes.damage, 40.5f, 40)]
    [InlineData(EStatIndexes.health, 99.99f, 99)]
    [InlineData(EStatIndexes.weaponsId, 1203f, 1203)]
    [InlineData(EStatIndexes.role, 4f, 4)]
    public void IntegerStatReadersTruncateTowardZero(EStatIndexes slot, float value, int expected)
    {
        // The last arm serves the role slot. A row added for any other slot needs an arm of its
        // own, or GetRole would read a zero.
        Func<float[], int> reader = slot switch
        {
            EStatIndexes.accuracy => GetProfileResponse.GetAccuracy,
            EStatIndexes.damage => GetProfileResponse.GetDamage,
            EStatIndexes.health => GetProfileResponse.GetHealth,
            EStatIndexes.weaponsId => GetProfileResponse.GetWeaponId,
            _ => GetProfileResponse.GetRole,
        };

        Assert.Equal(expected, reader(Row(slot, value)));
    }

    [Fact]
    public void StatReadersUseTheirOwnSlots()
    {
        // Each slot holds its own index plus 0.25, so the value read tells which slot it came
        // from. The whole-number readers cut this to the index, slot 21 giving 21, and the float
        // readers return it unchanged, slot 7 giving 7.25. A quarter is exact in a float, so plain
        // equality is enough.
        float[] row = Enumerable.Range(0, (int)EStatIndexes._size).Select(i => i + 0.25f).ToArray();

        Assert.Equal(
            new[] { 0, 1, 2, 3, 4, 5, 6, 9, 21, 23, 24, 26, 31, 32, 34 },
            new[]
            {
                GetProfileResponse.GetWeaponId(row), GetProfileResponse.GetArmorId(row), GetProfileResponse.GetHelmetId(row),
                GetProfileResponse.GetBinocularsId(row), GetProfileResponse.GetDamage(row), GetProfileResponse.GetBodyDamage(row),
                GetProfileResponse.GetHeadDamage(row), GetProfileResponse.GetAmmo(row), GetProfileResponse.GetAccuracy(row),
                GetProfileResponse.GetScopeMark(row), GetProfileResponse.GetHeadArmor(row), GetProfileResponse.GetBodyArmor(row),
                GetProfileResponse.GetHealth(row), GetProfileResponse.GetLvl(row), GetProfileResponse.GetRole(row),
            });
        // The expected indexes stand in the order of the calls below, so a reader added to one
        // list needs its index at the same place in the other.
        Assert.Equal(
            new[] { 7, 8, 10, 11, 12, 13, 14, 15, 16, 17, 18, 19, 20, 22, 25, 27, 28, 29, 30, 35, 36 }.Select(i => i + 0.25f),
            new[]
            {
                GetProfileResponse.GetFireRate(row), GetProfileResponse.GetReloadSpeed(row), GetProfileResponse.GetZoom(row),
                GetProfileResponse.GetZoomStepCount(row), GetProfileResponse.GetIdleSpeedModifier(row), GetProfileResponse.GetIdleOffsetModifier(row),
                GetProfileResponse.GetRecoilRecoveryTime(row), GetProfileResponse.GetRecoilOffsetModifier(row),
                GetProfileResponse.GetScopeFlareDefaultProbability(row), GetProfileResponse.GetScopeFlareProbabilityIncrease(row),
                GetProfileResponse.GetFlareCheckInterval(row), GetProfileResponse.GetMuzzleFlash(row), GetProfileResponse.GetShotNoise(row),
                GetProfileResponse.GetInjureBonus(row), GetProfileResponse.GetHeadDisguise(row), GetProfileResponse.GetBodyDisguise(row),
                GetProfileResponse.GetFocusMin(row), GetProfileResponse.GetFocusMax(row), GetProfileResponse.GetZoomStep(row),
                GetProfileResponse.GetSpawn(row), GetProfileResponse.GetMarkLight(row),
            });
    }

    /// <summary>
    /// A row of 36 values ends at index 35, and the mark light sits at 36. The reader neither
    /// checks the length nor falls back to a default, so a row that is too short shows up as an
    /// exception.
    /// </summary>
    [Fact]
    public void ShortRowFailsWithAnIndexError()
    {
        Assert.Throws<IndexOutOfRangeException>(() => GetProfileResponse.GetMarkLight(new float[36]));
    }

    /// <summary>
    /// The value is cut to a whole number first, so 3.7 counts as 3 and names Britain. A number
    /// without a nation, such as 9 or -1, comes back as its own digits instead of failing.
    /// </summary>
    [Theory]
    [InlineData(0f, "USA")]
    [InlineData(2f, "Germany")]
    [InlineData(3.7f, "Britain")]
    [InlineData(9f, "9")]
    [InlineData(-1f, "-1")]
    public void GetSkinNamesTheNation(float value, string nation)
    {
        Assert.Equal(nation, GetProfileResponse.GetSkin(Row(EStatIndexes.skin, value)));
    }

    /// <summary>
    /// Halves go to the even neighbour: 40.5 gives 40 but 41.5 gives 42, and -2.5 gives -2 but -3.5
    /// gives -4. Other fractions go to the nearest whole number, integers pass unchanged, and the
    /// exponent form 1e2 is accepted as 100.
    /// </summary>
    [Theory]
    [InlineData("40.5", 40)]
    [InlineData("41.5", 42)]
    [InlineData("2.5", 2)]
    [InlineData("3.5", 4)]
    [InlineData("-2.5", -2)]
    [InlineData("-3.5", -4)]
    [InlineData("7.49", 7)]
    [InlineData("7.51", 8)]
    [InlineData("12", 12)]
    [InlineData("-12", -12)]
    [InlineData("1e2", 100)]
    public void FloatToIntRoundRoundsHalfwayToEven(string number, int expected)
    {
        // The number comes in as text so that the parser sees it exactly as written. In this
        // string form the double braces insert the value and the single ones are JSON.
        var stats = BackendJson.Deserialize<WeaponStats>($$"""{"damage":{{number}}}""");

        Assert.Equal(expected, stats.damage);
    }

    /// <summary>
    /// Null is refused like text, booleans and arrays, and does not quietly become 0. Assert.Throws
    /// wants the exact type, so the FormatException has to leave the deserializer unwrapped.
    /// </summary>
    [Theory]
    [InlineData("\"x\"")]
    [InlineData("true")]
    [InlineData("null")]
    [InlineData("[1]")]
    public void FloatToIntRoundRejectsNonNumbers(string value)
    {
        Assert.Throws<FormatException>(() => BackendJson.Deserialize<WeaponStats>($$"""{"damage":{{value}}}"""));
    }

    /// <summary>
    /// The largest int is 2,147,483,647. The rows go past it as an integer, as a number with an
    /// exponent, and as an integer too large even for 64 bits; each must raise an overflow instead
    /// of wrapping around.
    /// </summary>
    [Theory]
    [InlineData("3000000000")]
    [InlineData("3e9")]
    [InlineData("99999999999999999999")]
    public void FloatToIntRoundRejectsOutOfRangeNumbers(string value)
    {
        Assert.Throws<OverflowException>(() => BackendJson.Deserialize<WeaponStats>($$"""{"damage":{{value}}}"""));
    }

    /// <summary>
    /// The converter claims int alone, so long and float are left to the ordinary reading. It works
    /// in one direction: writing throws whatever the arguments are, which is why nulls will do
    /// here.
    /// </summary>
    [Fact]
    public void FloatToIntRoundConvertsOnlyIntegersAndNeverWrites()
    {
        var converter = new FloatToIntRoundConverter();

        Assert.True(converter.CanConvert(typeof(int)));
        Assert.False(converter.CanConvert(typeof(long)));
        Assert.False(converter.CanConvert(typeof(float)));
        Assert.Throws<NotImplementedException>(() => converter.WriteJson(null!, 1, null!));
    }

    /// <summary>
    /// Follows the rounding through whole records: ammo 9.5 gives 10, body damage 30.5 gives 30,
    /// head damage 99.5 gives 100 and health 150.5 gives 150. Float fields such as fire rate 1.25
    /// and minimum focus 0.5 must keep their fraction.
    /// </summary>
    [Fact]
    public void EquipmentStatsRoundTheirWholeNumberStats()
    {
        var stats = BackendJson.Deserialize<EquipmentStats>(
            """
            {"weapons":{"id":5,"fireRate":1.25,"ammo":9.5,"bodyDamage":30.5,"headDamage":99.5,"accuracy":70.2,"scopeMark":2},
             "helmets":{"id":6,"armor":10.5,"disguise":3.5},"armor":{"id":7,"armor":20.4},
             "binoculars":{"id":8,"zoomStep":2.5,"focusMin":0.5,"focusMax":4},
             "skin":"USSR","role":7,"lvl":{"xpBonus":0.1,"health":150.5,"lvl":9,"goldMark":3},"markLight":0.5,"spawn":2}
            """)!;

        Assert.Equal((5, 1.25f, 10, 30, 100, 70, 2), (stats.weapons.id, stats.weapons.fireRate, stats.weapons.ammo, stats.weapons.bodyDamage, stats.weapons.headDamage, stats.weapons.accuracy, stats.weapons.scopeMark));
        Assert.Equal((10, 4), (stats.helmets.armor, stats.helmets.disguise));
        // The armor in the JSON has no disguise, so that field stays 0, while 20.4 rounds down to
        // 20.
        Assert.Equal((20, 0), (stats.armor.armor, stats.armor.disguise));
        Assert.Equal((2, 0.5f, 4f), (stats.binoculars.zoomStep, stats.binoculars.focusMin, stats.binoculars.focusMax));
        Assert.Equal(EBotRoleEffect.Scout, stats.role);
        Assert.Equal((150, 9, 3), (stats.lvl.health, stats.lvl.lvl, stats.lvl.goldMark));
        Assert.Equal(("USSR", 0.5f, 2f), (stats.skin, stats.markLight, stats.spawn));
    }

    /// <summary>
    /// JSON keys are text, yet these maps are keyed by enumeration: "1" becomes action type 1, and
    /// the medals "0" and "4" become Killer and LargeCalibre. Enumeration values inside records and
    /// lists are read from their numbers as well, so liveops [1,2] gives Halloween and then
    /// Christmas.
    /// </summary>
    [Fact]
    public void ConfigReadsEnumerationKeyedMaps()
    {
        var config = BackendJson.Deserialize<GetConfigResponse>(
            """
            {"triggers":{"1":{"40":{"triggerBoosters":[{"type":1,"affects":2,"power":[0.5,1],"time":[3],"id":9}],"modifierTypes":[4,5]}}},
             "camoType":{"12":{"type":2,"locType":3}},
             "battleMedals":{"0":{"goal":5,"bonus":0.1},"4":{"goal":1,"bonus":1.5}},
             "liveops":[1,2]}
            """)!;

        // The outer key is the action type and the inner key, 40, a plain integer.
        GetConfigResponse.TriggerData trigger = config.triggers![(ActionType)1][40];
        GetConfigResponse.BoosterData booster = trigger.triggerBoosters![0];
        Assert.Equal((1, 2, 9), (booster.type, booster.affects, booster.id));
        Assert.Equal(new[] { 0.5f, 1f }, booster.power);
        Assert.Equal(new[] { 3f }, booster.time);
        Assert.Equal(new[] { 4, 5 }, trigger.modifierTypes);
        Assert.Equal((ECamoType.Ghillie, ELocationType.Snow), (config.camoType![12].type, config.camoType[12].locType));
        Assert.Equal(5, config.battleMedals![EBattleMedalTypes.Killer].goal);
        Assert.Equal(1.5f, config.battleMedals[EBattleMedalTypes.LargeCalibre].bonus);
        Assert.Equal(new[] { ELiveOpType.Halloween, ELiveOpType.Christmas }, config.liveops);
    }

    [Fact]
    public void LeaderboardWithoutLeagueIsSilver()
    {
        var board = BackendJson.Deserialize<LeaderboardResponse>(
            """{"lid":"weekly","members":{"m1":{"rank":1,"score":50,"wins":3,"loses":1,"nick":"A","id":"p1","crest":"c","lvl":7}},"cp":{"score":2}}""")!;

        Assert.Equal("Silver", board.league);
        Assert.Equal("weekly", board.lid);
        LeaderboardResponse.LeaderboardMember m = board.members!["m1"];
        Assert.Equal((1, 50L, 3L, 1L, "A", "p1", "c", 7), (m.rank!.Value, m.score, m.wins, m.loses, m.nick, m.id, m.crest, m.lvl));
        // A rank missing from the JSON stays null, which keeps "no rank" apart from a rank of 0;
        // the member above has one and is read through Value.
        Assert.Null(board.cp!.rank);
        // The Silver default gives way as soon as the answer names a league.
        Assert.Equal("Gold", BackendJson.Deserialize<LeaderboardResponse>("""{"league":"Gold"}""")!.league);
    }

    [Fact]
    public void SquadAnswersReadTheirRecords()
    {
        // The member's us value of 1,767,000,000,000 needs 64 bits, and the crest state pst 2 is
        // read as Purchased.
        var squad = BackendJson.Deserialize<SquadResponse>(
            """
            {"_id":"s1","config":{"access":1,"crest":3,"name":"Wolves","desc":"d"},
             "mail":{"requests":{"r":{"inv":true,"expires":5}}},"totalScore":100,"weeklyScore":10,
             "players":[{"role":2,"score":7,"weekly":1,"us":1767000000000,"id":"p1","nick":"N","crest":"c","lvl":4}],
             "crests":{"crest_wolf":{"pst":2}}}
            """)!;

        Assert.Equal(("s1", 1, 3, "Wolves", "d"), (squad._id, squad.config!.access, squad.config.crest, squad.config.name, squad.config.desc));
        Assert.True(squad.mail!.requests!["r"].inv);
        Assert.Equal((100L, 10L), (squad.totalScore, squad.weeklyScore));
        SquadResponse.SquadMember p = squad.players![0];
        Assert.Equal((2, 7L, 1L, 1767000000000UL, "p1", "N", "c", 4), (p.role, p.score, p.weekly, p.us, p.id, p.nick, p.crest, p.lvl));
        Assert.Equal(EPurchaseState.Purchased, squad.crests!["crest_wolf"].pst);

        var list = BackendJson.Deserialize<SquadListResponse>("""{"squads":[{"_id":"s2","name":"N","crest":1,"access":0,"totalScore":9,"size":12}]}""")!;
        SquadListResponse.SquadData s = list.squads![0];
        Assert.Equal(("s2", "N", 1, 0, 9L, 12), (s._id, s.name, s.crest, s.access, s.totalScore, s.size));

        var member = BackendJson.Deserialize<TinySquadMember>("""{"squad":"Wolves","crest":2,"role":1}""")!;
        Assert.Equal(("Wolves", 2, 1), (member.squad, member.crest, member.role));
    }

    [Fact]
    public void DeedsDailyMedalAndAdminAnswersReadTheirRecords()
    {
        // The slots form a map, not a list: the single entry is found under its key 2, although
        // nothing stands at 0 or 1.
        var deeds = BackendJson.Deserialize<DeedsResponseData>("""{"deed":{"end":77,"slots":{"2":{"id":5,"done":1}}}}""")!;
        Assert.Equal((77L, 5, 1), (deeds.deed!.end, deeds.deed.slots![2].id, deeds.deed.slots[2].done));

        var daily = BackendJson.Deserialize<DailyRewardData>("""{"end":1767000000000,"day":4}""")!;
        Assert.Equal((1767000000000UL, 4L), (daily.end, daily.day));

        var medals = BackendJson.Deserialize<Medals>(
            """{"count":{"Personal":{"Wooden":{"a":1},"Platinum":{"b":2}},"Squad":{"Bronze":{"c":3}}},"bonus":{"Fireteam":{"Golden":{"d":4},"Silver":{}}}}""")!;
        Assert.Equal(1, medals.count!.Personal!.Wooden!["a"]);
        Assert.Equal(2, medals.count.Personal.Platinum!["b"]);
        Assert.Equal(3, medals.count.Squad!.Bronze!["c"]);
        // A group missing from the answer is null, while a tier sent as an empty object, such as
        // Silver below, is an empty map. Code that reads medals has to handle both.
        Assert.Null(medals.count.Fireteam);
        Assert.Equal(4, medals.bonus!.Fireteam!.Golden!["d"]);
        Assert.Empty(medals.bonus.Fireteam.Silver!);

        // The envelope is generic, and its data holds the players under ccrd in the order they
        // were sent; the second one has no level and is still read.
        var admin = BackendJson.Deserialize<AdminAPIResponse<TinyPlayer>>("""{"status":"ok","data":{"ccrd":[{"pid":"p1","lvl":3},{"pid":"p2"}]}}""")!;
        Assert.Equal("ok", admin.status);
        Assert.Equal(new[] { "p1", "p2" }, admin.data!.ccrd!.Select(p => p.pid));
        Assert.Equal(3, admin.data.ccrd![0].lvl);
    }

    /// <summary>
    /// The map is passed by reference, so a null one is created and handed back to the caller. The
    /// arguments after it are the key, the tier, the count and pcnt: 4, 2, 10 and 20 here.
    /// </summary>
    [Fact]
    public void AddConsumableCreatesTheMapAndRefusesDuplicates()
    {
        Dictionary<int, ConsumablesData.Consumable>? map = null;

        ConsumablesData.AddConsumable(ref map, 4, 2, 10, 20);

        ConsumablesData.Consumable added = map![4];
        Assert.Equal((10L, 20L, 2), (added.cnt, added.pcnt, added.tier));
        // A second add under key 4 throws instead of overwriting or summing the counts, and the
        // map still has its single entry afterwards.
        Assert.Throws<ArgumentException>(() => ConsumablesData.AddConsumable(ref map, 4, 1, 1, 1));
        Assert.Single(map);
    }
}
