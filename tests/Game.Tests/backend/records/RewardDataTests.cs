/*
 * Fixes the behaviour of RewardData and the records around it: comparing rewards, adding items,
 * and picking nations, items, consumables and currencies out of one. The lookup tests share a
 * pattern of parsing a small JSON reward, calling a method with out parameters, and checking the
 * result together with the out values, including those left behind on failure. Further tests cover
 * rewards delivered as strings inside JSON, which StringifiedRewardDataConverter handles, and then
 * LootBoxes.PendingData, the nation name mapping and the Reward record. Several tests rely on
 * Equal, so a change to it affects more than its own test.
 */
using Fennick.Backend;
using Fennick.Configs.Items;
using Fennick.VarnexData;
using Newtonsoft.Json;

namespace Game.Tests.Backend.Records;

public class RewardDataTests
{
    private static RewardData Read(string json) => BackendJson.Deserialize<RewardData>(json)!;

    /// <summary>
    /// Roles, offers and boxes may differ without breaking equality, as the first two rows show. An
    /// absent currency is not the same as zero, an absent map is not the same as a filled one, and
    /// the order of entries within a map is irrelevant. Both directions are checked because a
    /// one-sided comparison would miss the extra b.pst in the last row.
    /// </summary>
    [Theory]
    [InlineData("""{"gold":5,"roles":{"r.pst":1}}""", """{"gold":5,"roles":{"other.pst":3}}""", true)]
    [InlineData("""{"gold":5,"box":{"cnt":1},"ofrs":{"id":2}}""", """{"gold":5}""", true)]
    [InlineData("""{"gold":0}""", """{}""", false)]
    [InlineData("""{"smen":1}""", """{"smen":2}""", false)]
    [InlineData("""{"camo":{"c":1}}""", """{"camo":{"c":2}}""", false)]
    [InlineData("""{"crest":{"c":1}}""", """{}""", false)]
    [InlineData("""{"nations":{"unlocks.USA.pst":1}}""", """{"nations":{"unlocks.USA.pst":1}}""", true)]
    [InlineData("""{"weapons":{"a.pst":1,"b.pst":1}}""", """{"weapons":{"b.pst":1,"a.pst":1}}""", true)]
    [InlineData("""{"weapons":{"a.pst":1}}""", """{"weapons":{"a.pst":1,"b.pst":1}}""", false)]
    public void EqualComparesCurrenciesAndMapsButNotRolesOffersOrBoxes(string left, string right, bool equal)
    {
        Assert.Equal(equal, Read(left).Equal(Read(right)));
        Assert.Equal(equal, Read(right).Equal(Read(left)));
    }

    /// <summary>
    /// Item keys take the form name.pst, and nations use unlocks.name.pst. The stored number is a
    /// reward code and not the pst number of a player document: Purchased is written as 1 here,
    /// while a document's pst of 2 reads as Purchased.
    /// </summary>
    [Theory]
    [InlineData(EItemType.nations, "USSR", EPurchaseState.Purchased, "unlocks.USSR.pst", 1)]
    [InlineData(EItemType.weapons, "usa_m1", EPurchaseState.Unlocked, "usa_m1.pst", 2)]
    [InlineData(EItemType.roles, "scout", EPurchaseState.Locked, "scout.pst", 3)]
    [InlineData(EItemType.binoculars, "b", EPurchaseState.NewUnlocked, "b.pst", 0)]
    public void AddItemRewardUsesTheBackendKeyFormat(EItemType type, string name, EPurchaseState state, string key, int value)
    {
        var reward = new RewardData();

        Assert.True(reward.AddItemReward(type, name, state));
        // A second add for the same item is refused, and the map check below proves that the first
        // state survives instead of being overwritten by Locked.
        Assert.False(reward.AddItemReward(type, name, EPurchaseState.Locked));

        // The discard arm stands for binoculars, so a row with another item type needs its own arm
        // or it will check the wrong map.
        Dictionary<string, int> map = type switch
        {
            EItemType.nations => reward.nations!,
            EItemType.weapons => reward.weapons!,
            EItemType.roles => reward.roles!,
            _ => reward.binoculars!,
        };
        Assert.Equal(new Dictionary<string, int> { [key] = value }, map);
    }

    /// <summary>
    /// Crest and an undefined enum value are both refused with false instead of an exception, and
    /// the reward still compares equal to a blank one.
    /// </summary>
    [Theory]
    [InlineData(EItemType.crest)]
    [InlineData((EItemType)42)]
    public void AddItemRewardRefusesKindsWithoutItems(EItemType type)
    {
        var reward = new RewardData();

        Assert.False(reward.AddItemReward(type, "x", EPurchaseState.Purchased));
        Assert.True(reward.Equal(new RewardData()));
    }

    /// <summary>
    /// The result says whether the nations map has entries, not whether a name was found: nodot
    /// returns true with an empty array. Only entries with value 1 and a non-empty second key part
    /// yield a name, so USSR with 2 and the key unlocks..pst are dropped. An empty or absent map
    /// gives false and a null array.
    /// </summary>
    [Theory]
    [InlineData("""{"nations":{"unlocks.USA.pst":1,"unlocks.USSR.pst":2}}""", true, new[] { "USA" })]
    [InlineData("""{"nations":{"nodot":1}}""", true, new string[0])]
    [InlineData("""{"nations":{"unlocks..pst":1,"unlocks.Britain.pst":1}}""", true, new[] { "Britain" })]
    [InlineData("""{"nations":{}}""", false, null)]
    [InlineData("""{}""", false, null)]
    public void GetNationsYieldsUnlockedNationNames(string json, bool result, string[]? names)
    {
        Assert.Equal(result, Read(json).GetNations(out string[]? found));
        Assert.Equal(names, found);
    }

    /// <summary>
    /// The first map that is present decides, even when empty: an empty weapons map hides the
    /// helmet and gives an empty name with true. With several entries the last one wins, so h1 and
    /// h2 give h2. A key without a dot is used whole. Roles are not considered, and a miss leaves
    /// weapons and an empty name in the out parameters.
    /// </summary>
    [Theory]
    [InlineData("""{"weapons":{},"helmets":{"h.pst":1}}""", true, EItemType.weapons, "")]
    [InlineData("""{"helmets":{"h1.pst":1,"h2.pst":1}}""", true, EItemType.helmets, "h2")]
    [InlineData("""{"armor":{"vest":1}}""", true, EItemType.armor, "vest")]
    [InlineData("""{"binoculars":{"b.pst":1},"roles":{"r.pst":1}}""", true, EItemType.binoculars, "b")]
    [InlineData("""{"roles":{"r.pst":1}}""", false, EItemType.weapons, "")]
    public void GetItemTakesTheFirstPresentItemMap(string json, bool result, EItemType type, string name)
    {
        Assert.Equal(result, Read(json).GetItem(out EItemType foundType, out string foundName));
        Assert.Equal((type, name), (foundType, foundName));
    }

    /// <summary>
    /// Unlike GetItem, this method includes roles and returns each name in a map. Empty maps and
    /// nations are left out, and on failure the out dictionary is empty, not null.
    /// </summary>
    [Fact]
    public void GetAllItemsGroupsNamesByKind()
    {
        RewardData reward = Read("""{"weapons":{"w1.pst":1,"w2.pst":1},"roles":{"r":1},"helmets":{},"nations":{"unlocks.USA.pst":1}}""");

        Assert.True(reward.GetAllItems(out Dictionary<EItemType, string[]> items));
        Assert.Equal(new[] { EItemType.weapons, EItemType.roles }, items.Keys);
        Assert.Equal(new[] { "w1", "w2" }, items[EItemType.weapons]);
        Assert.Equal(new[] { "r" }, items[EItemType.roles]);
        Assert.False(new RewardData().GetAllItems(out items));
        Assert.Empty(items);
    }

    /// <summary>
    /// Presence is tested in a fixed order and not in JSON order: camo beats ammo and mre beats
    /// meds. The last entry of the chosen map supplies name and count, so c1.x with 1 and c2 with 4
    /// give c2 and 4. A present but empty map still returns true, with an empty name and a count of
    /// -1.
    /// </summary>
    [Theory]
    [InlineData("""{"meds":{"kit.big":3}}""", true, EConsumableType.meds, "kit", 3)]
    [InlineData("""{"ammo":{"ap":2},"camo":{"c1.x":1,"c2":4}}""", true, EConsumableType.camo, "c2", 4)]
    [InlineData("""{"mre":{"m":5},"meds":{"k":1}}""", true, EConsumableType.mre, "m", 5)]
    [InlineData("""{"ammo":{}}""", true, EConsumableType.ammo, "", -1)]
    [InlineData("""{"gold":1}""", false, EConsumableType.camo, "", -1)]
    public void GetConsumableTakesTheFirstPresentConsumableMap(string json, bool result, EConsumableType type, string name, int count)
    {
        Assert.Equal(result, Read(json).GetConsumable(out EConsumableType foundType, out string foundName, out int foundCount));
        Assert.Equal((type, name, count), (foundType, foundName, foundCount));
    }

    /// <summary>
    /// Precedence is fixed and presence is what counts, not the amount: gold of 0 still wins over
    /// diamond of 4. Talent level comes before snowmen and recon before pumpkin. A miss leaves Gold
    /// and 0 in the out parameters, so callers must check the result first.
    /// </summary>
    [Theory]
    [InlineData("""{"diamond":4,"gold":0}""", true, ECurrencyType.Gold, 0L)]
    [InlineData("""{"smen":2,"talentLvl":3}""", true, ECurrencyType.TalentLvl, 3L)]
    [InlineData("""{"recon":9,"pmp":1}""", true, ECurrencyType.Recon, 9L)]
    [InlineData("""{"pmp":1}""", true, ECurrencyType.Pumpkin, 1L)]
    [InlineData("""{"weapons":{"w.pst":1}}""", false, ECurrencyType.Gold, 0L)]
    public void GetCurrencyTakesTheFirstPresentCurrency(string json, bool result, ECurrencyType type, long amount)
    {
        Assert.Equal(result, Read(json).GetCurrency(out ECurrencyType foundType, out long foundAmount));
        Assert.Equal((type, amount), (foundType, foundAmount));
    }

    /// <summary>
    /// The expected order is the method's own: smen comes first in the JSON but last in the result.
    /// Code that shows the dictionary in sequence depends on this.
    /// </summary>
    [Fact]
    public void GetAllCurrencyListsEveryPresentCurrency()
    {
        Assert.True(Read("""{"smen":6,"gold":1,"traitPoint":2}""").GetAllCurrency(out Dictionary<ECurrencyType, long> all));
        Assert.Equal(new[] { (ECurrencyType.Gold, 1L), (ECurrencyType.TraitPoint, 2L), (ECurrencyType.Snowmen, 6L) },
            all.Select(p => (p.Key, p.Value)));
        Assert.False(new RewardData().GetAllCurrency(out all));
        Assert.Empty(all);
    }

    /// <summary>
    /// The key is split at dots and the second part returned, whatever the first part says. Keys
    /// with fewer than two parts give an empty string instead of throwing.
    /// </summary>
    [Theory]
    [InlineData("unlocks.Germany.pst", "Germany")]
    [InlineData("unlocks", "")]
    [InlineData("a.b", "b")]
    [InlineData("", "")]
    public void GetNationReadsTheSecondPart(string key, string nation)
    {
        Assert.Equal(nation, RewardData.GetNation(key));
    }

    /// <summary>
    /// In the last case the string holds another JSON string, which in turn holds the object, so
    /// unwrapping has to repeat until an object appears. The first element of each case serves as
    /// the assertion message.
    /// </summary>
    public static TheoryData<string, string> StringifiedCases() => new()
    {
        { "object", """{"r":{"gold":5}}""" },
        { "string", """{"r":"{\"gold\":5}"}""" },
        { "string with spaces", """{"r":" {\"gold\" : 5} "}""" },
        { "doubly stringified", """{"r":"\"{\\\"gold\\\":5}\""}""" },
    };

    [Theory]
    [MemberData(nameof(StringifiedCases))]
    public void RewardGivenAsStringReadsLikeTheObject(string form, string json)
    {
        var holder = BackendJson.Deserialize<Dictionary<string, RewardData>>(json)!;

        Assert.True(holder["r"].Equal(new RewardData { gold = 5 }), form);
    }

    /// <summary>
    /// A value of the wrong kind is dropped to null and the surrounding document still reads. The
    /// string "7" is valid JSON inside, but it unwraps to a number and so counts as no reward.
    /// </summary>
    [Theory]
    [InlineData("""{"r":5}""")]
    [InlineData("""{"r":true}""")]
    [InlineData("""{"r":null}""")]
    [InlineData("""{"r":[{"gold":1}]}""")]
    [InlineData("""{"r":"7"}""")]
    public void RewardThatIsNeitherObjectNorStringReadsAsNone(string json)
    {
        var holder = BackendJson.Deserialize<Dictionary<string, RewardData?>>(json)!;

        Assert.Null(holder["r"]);
    }

    /// <summary>
    /// Broken JSON inside the string is an error, unlike a value of the wrong kind. Text after a
    /// complete object also fails, so the whole string has to parse.
    /// </summary>
    [Theory]
    [InlineData("""{"r":"{\"gold\":"}""")]
    [InlineData("""{"r":"{\"gold\":5} trailing"}""")]
    public void MalformedStringifiedRewardFailsTheRead(string json)
    {
        Assert.ThrowsAny<JsonException>(() => BackendJson.Deserialize<Dictionary<string, RewardData>>(json));
    }

    [Fact]
    public void StringifiedConverterKeepsToRewards()
    {
        var converter = new StringifiedRewardDataConverter();

        Assert.True(converter.CanConvert(typeof(RewardData)));
        Assert.False(converter.CanConvert(typeof(string)));
        Assert.False(converter.CanConvert(typeof(PlayerDocument)));
        // With CanWrite false, Json.NET serializes rewards the default way and does not call
        // WriteJson, which only throws.
        Assert.False(converter.CanWrite);
        Assert.Throws<NotImplementedException>(() => converter.WriteJson(null!, null, null!));
    }

    /// <summary>
    /// Each list element is a map of which only the first entry counts, so {"a":…,"b":…} yields a.
    /// Empty and null elements give null but keep their place, which keeps keys and rewards aligned
    /// by index: four elements in, four out. A missing list gives null, not an empty array.
    /// </summary>
    [Fact]
    public void PendingDataReadsFirstEntryOfEachMap()
    {
        var pending = BackendJson.Deserialize<LootBoxes.PendingData>(
            """{"list":[{"a":{"gold":1},"b":{"gold":2}},{},null,{"c":"{\"diamond\":3}"}],"tier":2}""")!;

        Assert.Equal(new[] { "a", null, null, "c" }, pending.GetKeys());
        RewardData?[] rewards = pending.GetOriginalRewards()!;
        Assert.Equal(4, rewards.Length);
        Assert.Equal(1, rewards[0]!.gold);
        Assert.Null(rewards[1]);
        Assert.Null(rewards[2]);
        Assert.Equal(3, rewards[3]!.diamond);
        Assert.Null(pending.GetCompensationRewards());
        Assert.Null(new LootBoxes.PendingData().GetKeys());
    }

    /// <summary>
    /// Matching is case-sensitive, and anything unmatched, including null and the empty string,
    /// falls back to USA. The result alone therefore cannot tell an unknown name from a real USA.
    /// </summary>
    [Theory]
    [InlineData("USA", ENationType.USA)]
    [InlineData("USSR", ENationType.USSR)]
    [InlineData("Germany", ENationType.Germany)]
    [InlineData("Britain", ENationType.Britain)]
    [InlineData("germany", ENationType.USA)]
    [InlineData("", ENationType.USA)]
    [InlineData(null, ENationType.USA)]
    public void NationStringToTypeComparesExactly(string? name, ENationType nation)
    {
        Assert.Equal(nation, VarnexTypesUtils.NationStringToType(name));
    }

    /// <summary>
    /// When the JSON has no phrase, the field keeps -1, the same value a freshly constructed Reward
    /// has.
    /// </summary>
    [Fact]
    public void RewardRecordReadsAppliedReward()
    {
        var reward = BackendJson.Deserialize<Reward>(
            """{"apply":{"gold":10,"box":{"cnt":1},"medal":{"Killer":2},"rank":{"level":4}},"talentType":"t"}""")!;

        Assert.Equal(-1, reward.phrase);
        Assert.Equal("t", reward.talentType);
        Assert.Equal(10, reward.apply!.gold);
        Assert.Equal(1, reward.apply.box!.cnt);
        Assert.Equal(2, reward.apply.medal!["Killer"]);
        Assert.Equal(4, reward.apply.rank!.level);
        Assert.Equal(-1, new Reward().phrase);
    }

    /// <summary>
    /// The two calls add up, 3 + 4 = 7, starting from an unset amount, so null has to be treated as
    /// zero. The zeros in the other columns prove that no other listed currency is touched; the
    /// assertion accepts null or 0 for them.
    /// </summary>
    [Theory]
    [InlineData(ECurrencyType.Gold, 7L, 0L, 0L, 0L, 0L, 0L)]
    [InlineData(ECurrencyType.Diamond, 0L, 7L, 0L, 0L, 0L, 0L)]
    [InlineData(ECurrencyType.TraitPoint, 0L, 0L, 7L, 0L, 0L, 0L)]
    [InlineData(ECurrencyType.TalentLvl, 0L, 0L, 0L, 7L, 0L, 0L)]
    [InlineData(ECurrencyType.Pumpkin, 0L, 0L, 0L, 0L, 7L, 0L)]
    [InlineData(ECurrencyType.Snowmen, 0L, 0L, 0L, 0L, 0L, 7L)]
    public void AddRewardAddsToItsCurrency(ECurrencyType type, long gold, long diamond, long traitPoint, long talentLvl, long pmp, long smen)
    {
        var applied = new Reward.AppliedReward();

        applied.AddReward(type, 3);
        applied.AddReward(type, 4);

        Assert.Equal((gold, diamond, traitPoint, talentLvl, pmp, smen),
            (applied.gold ?? 0, applied.diamond ?? 0, applied.traitPoint ?? 0, applied.talentLvl ?? 0, applied.pmp ?? 0, applied.smen ?? 0));
    }
}
