/*
 * Pins down how backend JSON binds to PlayerDocument and its nested records. One test reads a
 * complete fixture through RecordFixtures and checks values section by section, and another reads
 * an empty fixture; the other binding tests use short inline JSON, each isolating one rule such as
 * defaults, key case, unknown keys or numeric map keys. All reading goes through
 * BackendJson.Deserialize, so a change to its settings shows up here. The last two tests skip JSON
 * and drive TraitInfo and SimpleSubscription directly to fix how their setters notify listeners.
 */
using Fennick.Backend;
using Fennick.Configs.Items;
using Fennick.VarnexData;

namespace Game.Tests.Backend.Records;

public class PlayerDocumentReadTests
{
    /// <summary>
    /// Parses the fixture afresh on each call. The null-forgiving operator only silences the
    /// compiler, so a null result would surface as a NullReferenceException at the first member
    /// access.
    /// </summary>
    private static PlayerDocument ReadFull() => BackendJson.Deserialize<PlayerDocument>(RecordFixtures.Read("player-document-full.json"))!;

    /// <summary>
    /// The expected numbers mirror player-document-full.json, so the fixture and these assertions
    /// must change together. Members are dereferenced with the null-forgiving operator, which means
    /// a section that stops binding fails with a NullReferenceException rather than an assertion
    /// message.
    /// </summary>
    [Fact]
    public void FullDocumentFillsEverySection()
    {
        PlayerDocument doc = ReadFull();

        Assert.Equal(12500, doc.gold);
        Assert.Equal(340, doc.diamond);
        Assert.Equal("sq-7781", doc.squadId);
        Assert.Equal("crest_eagle", doc.eqpcrest);
        Assert.Equal(99120045, doc.frid);
        Assert.Equal(3, doc.talentLvl);
        Assert.Equal(12, doc.traitPoint);
        Assert.Equal(40, doc.recon);
        Assert.Equal(1, doc.nickedit);
        Assert.Equal(25, doc.pmp);
        Assert.Equal(1767000000000, doc.ustamp);
        Assert.Equal(8, doc.smen);

        Assert.Equal((48210L, 17, 1320L, 1290L), (doc.rank!.xp, doc.rank.level, doc.rank.elo, doc.rank.relo));

        Stats s = doc.statistics!;
        Assert.Equal(918273, s.score);
        Assert.Equal(41, s.srvlBest);
        // The two arrays pair up by position, so a new counter must go in at the same index in
        // both. A failure reports the index; index 3, for instance, is death with 655.
        Assert.Equal(new[] { 210, 5120, 730, 655, 48, 1210, 402, 133, 977, 301, 276, 9, 2048, 61, 88 },
            new[] { s.assists, s.bodyHit, s.bodyKill, s.death, s.fastKill, s.headHit, s.headKill, s.markedKill, s.spotting, s.wins, s.loses, s.friendHits, s.enemiesInjured, s.revenges, s.botKills });
        // Dictionary equality covers the whole map, so an extra or missing medal fails as well as
        // a wrong count. The medal names must bind as enum keys for this to pass.
        Assert.Equal(new Dictionary<EBattleMedalTypes, int> { [EBattleMedalTypes.Killer] = 14, [EBattleMedalTypes.Spotter] = 3, [EBattleMedalTypes.LargeCalibre] = 1 }, s.bmdls);

        Mail.RequestData invite = doc.mail!.requests!["req-1"];
        Assert.Equal(("p-100", "Hawk", 5120L, 4, 12), (invite.data!.pid, invite.data.nick, invite.data.score, invite.data.crest, invite.data.lvl));
        Assert.Equal(1767100000000UL, invite.expires);
        Assert.True(invite.inv);
        Assert.False(invite.player);
        // An unset player flag has to stay null here and not collapse to false, the value req-1
        // carries, so callers can tell the two apart.
        Assert.Null(doc.mail.requests["req-2"].player);
        Assert.False(doc.mail.requests["req-2"].inv);

        // Sequence comparison makes the order part of the contract: USA has to come before
        // Germany.
        Assert.Equal(new[] { "USA", "Germany" }, doc.nations!.unlockOrder);
        Assert.Equal(EPurchaseState.NewUnlocked, doc.nations.unlocks!["USSR"].pst);
        Assert.Equal(EPurchaseState.Locked, doc.nations.unlocks["Britain"].pst);

        Assert.Equal(1767300000000UL, doc.storeSpec!.timed!["weekend"].rst);
        Assert.Equal(2, doc.storeSpec.tiered!["starter"].tier);
        Assert.Equal(1767400000000UL, doc.storeSpec.sub!["vip"].expire);
        Assert.True(doc.storeSpec.sub["vip"].renew);

        Assert.Equal(("ammo_ap", "camo_forest", "meds_kit", "mre_basic"), (doc.eqpcnsm!.ammo, doc.eqpcnsm.camo, doc.eqpcnsm.meds, doc.eqpcnsm.mre));

        LootBoxes box = doc.box!;
        Assert.Equal((2, 1, 9), (box.cnt, box.fp, box.used));
        // The pending key is a long in the millisecond-timestamp range, far beyond what an int can
        // hold.
        LootBoxes.PendingData pending = box.pend![1767000000001];
        Assert.Equal(1, pending.tier);
        // Keys and original rewards are parallel arrays in list order: index 0 names a weapon
        // entry and its reward holds usa_m1.pst, index 1 is gold and its reward holds 500.
        // Compensation rewards are read by the same kind of index.
        Assert.Equal(new[] { "weapons_usa_m1.pst", "gold" }, pending.GetKeys());
        RewardData?[] rewards = pending.GetOriginalRewards()!;
        Assert.Equal(1, rewards[0]!.weapons!["usa_m1.pst"]);
        Assert.Equal(500, rewards[1]!.gold);
        Assert.Equal(5, pending.GetCompensationRewards()![0]!.diamond);
        LootboxDeliveryRewardData slot = box.slots![0];
        Assert.Equal((1767500000000L, 2, 31), (slot.end!.Value, slot.tier, slot.id));
        // A delivery slot carries its own pending map, with the same shape as the one directly on
        // the box.
        Assert.Equal(2, slot.pend![1767000000002].GetOriginalRewards()![0]!.camo!["camo_snow.x"]);
        // The second slot exists but has no end time, which reads as null and not as zero.
        Assert.Null(box.slots[1].end);

        Assert.Equal(2048, doc.achvs!.track![EAchievementEvent.OnEnemyInjured]);
        Assert.Equal(17, doc.achvs.track[EAchievementEvent.OnLevelUp]);
        Assert.Equal(2, doc.achvs.claim![101]);

        Assert.Equal(new[] { 1, 2, 0, 2 }, doc.mtchStp!.chars);
        Assert.Equal("loc_forest", doc.mtchStp.loc);
        Assert.Equal((7, 2), (doc.ofrs!.id!.Value, doc.ofrs.tr!.Value));

        Assert.Equal(1767600000000, doc.deed!.end);
        Deeds.DeedSlotData deedSlot = doc.deed.slots![1];
        Assert.Equal((12, 0, 1, 5, 1), (deedSlot.id, deedSlot.shfl, deedSlot.tier, deedSlot.track, deedSlot.done));

        Equipment usa = doc.equipped!["USA"];
        Assert.Equal(("usa_m1", "usa_helmet_1", "usa_vest_1", "usa_bino_1", "role_scout", 2), (usa.weapons, usa.helmets, usa.armor, usa.binoculars, usa.roles, usa.spawn));
        Assert.Equal("ger_k98", doc.equipped["Germany"].weapons);

        Weapon m1 = doc.weapons!["usa_m1"];
        Assert.Equal(EPurchaseState.Purchased, m1.pst);
        // Each weapon part holds two variants, a and b, with their own level and delivery. Here a
        // is level 3 with delivery 0, while b is level 1 with a delivery timestamp, so mixing up
        // the variants would fail.
        Assert.Equal((3, 0L, 1, 1767700000000L), (m1.barrel.a.lvl, m1.barrel.a.delivery, m1.barrel.b.lvl, m1.barrel.b.delivery));
        Assert.Equal(2, m1.muzzle.a.lvl);
        Assert.Equal(1, m1.trigger.a.lvl);
        Assert.Equal(4, m1.sight.a.lvl);
        Assert.Equal(5, m1.buttstock.b.lvl);
        Assert.Equal(EPurchaseState.NewPurchased, doc.weapons["ger_k98"].pst);
        Assert.Equal(2, doc.helmets!["usa_helmet_1"].armor.a.lvl);
        Assert.Equal(1767800000000, doc.armor!["usa_vest_1"].armor.a.delivery);
        Assert.Equal(3, doc.binoculars!["usa_bino_1"].lens.b.lvl);

        Assert.Equal(EPurchaseState.Unlocked, doc.locations!["loc_desert"].pst);
        Assert.Equal(EPurchaseState.Purchased, doc.crest!["crest_eagle"].pst);
        Assert.Equal(EPurchaseState.Unlocked, doc.roles!["role_marker"].pst);

        Consumable ammo = doc.ammo!["ammo_ap"];
        Assert.Equal((30, ESelectedRefill.Medium, 60, 2), (ammo.cnt, ammo.auto, ammo.pcnt, ammo.tier));
        Assert.Equal(ESelectedRefill.Small, doc.meds!["meds_kit"].auto);
        Assert.Equal(ESelectedRefill.Large, doc.mre!["mre_basic"].auto);

        Assert.Equal(new[] { "p-300", "p-301" }, doc.mute!.Keys);
        Assert.Equal(new[] { 12, 40 }, doc.trait!.Keys);
        Assert.Equal(3, doc.trait[12].lvl);
    }

    /// <summary>
    /// Sections missing from the JSON must stay null, scalars such as gold included, so that absent
    /// can be told apart from a stored zero or an empty map.
    /// </summary>
    [Fact]
    public void EmptyDocumentKeepsDefaults()
    {
        PlayerDocument doc = BackendJson.Deserialize<PlayerDocument>(RecordFixtures.Read("player-document-empty.json"))!;

        Assert.Null(doc.gold);
        Assert.Null(doc.diamond);
        Assert.Null(doc.nickedit);
        Assert.Null(doc.squadId);
        Assert.Null(doc.rank);
        Assert.Null(doc.statistics);
        Assert.Null(doc.box);
        Assert.Null(doc.mtchStp);
        Assert.Null(doc.equipped);
        Assert.Null(doc.weapons);
        Assert.Null(doc.mute);
        Assert.Null(doc.trait);
    }

    /// <summary>
    /// Covers records that are present but only partly filled. In the JSON the weapon part key "0"
    /// lands in barrel: its a variant gets level 2, while the missing b variant and the missing
    /// magazine read as defaults. An empty object such as ofrs or slot 3 still creates the record,
    /// leaving its members null, and an ammo entry without auto gets None.
    /// </summary>
    [Fact]
    public void AbsentMembersOfNestedRecordsKeepTheirDefaults()
    {
        PlayerDocument doc = BackendJson.Deserialize<PlayerDocument>(
            """{"ammo":{"a1":{"cnt":4}},"weapons":{"w":{"pst":2,"0":{"a":{"lvl":2}}}},"box":{"slots":{"3":{}}},"ofrs":{}}""")!;

        Consumable ammo = doc.ammo!["a1"];
        Assert.Equal(ESelectedRefill.None, ammo.auto);
        Assert.Equal(4, ammo.cnt);
        Weapon w = doc.weapons!["w"];
        Assert.Equal((2, 0L, 0, 0L), (w.barrel.a.lvl, w.barrel.a.delivery, w.barrel.b.lvl, w.barrel.b.delivery));
        Assert.Equal(default, w.magazine);
        Assert.Null(doc.box!.slots![3].end);
        Assert.Null(doc.box.pend);
        Assert.Null(doc.ofrs!.id);
    }

    /// <summary>
    /// Both rows vary the case at the top level or inside nested records and map values, so the
    /// fallback has to apply at every depth used here. The map key "w" is data and keeps its case.
    /// </summary>
    [Theory]
    [InlineData("""{"GOLD":5,"Rank":{"LEVEL":3},"Weapons":{"w":{"PST":2}}}""")]
    [InlineData("""{"gOlD":5,"rank":{"Level":3},"weapons":{"w":{"Pst":2}}}""")]
    public void KeysDifferingOnlyInCaseStillBind(string json)
    {
        PlayerDocument doc = BackendJson.Deserialize<PlayerDocument>(json)!;

        Assert.Equal(5, doc.gold);
        Assert.Equal(3, doc.rank!.level);
        Assert.Equal(EPurchaseState.Purchased, doc.weapons!["w"].pst);
    }

    [Fact]
    public void ExactKeyWinsOverCaseInsensitiveMatch()
    {
        // Case-insensitive binding is the fallback: the exact key decides even when it comes last.
        TraitInfo trait = BackendJson.Deserialize<TraitInfo>("""{"LVL":1,"lvl":2}""")!;

        Assert.Equal(2, trait.lvl);
    }

    /// <summary>
    /// Unknown members sit before, between and after known ones, and one holds nested arrays and
    /// objects. The reader must consume such a value whole; stopping early would make it misread
    /// the gold that follows.
    /// </summary>
    [Fact]
    public void UnknownKeysAreSkipped()
    {
        PlayerDocument doc = BackendJson.Deserialize<PlayerDocument>(
            """{"newThing":{"deep":[1,{"x":[]}]},"gold":7,"rank":{"level":2,"prestige":9},"later":"text","diamond":3}""")!;

        Assert.Equal(7, doc.gold);
        Assert.Equal(3, doc.diamond);
        Assert.Equal(2, doc.rank!.level);
    }

    /// <summary>
    /// JSON object keys are strings, so they must be parsed into the map's number type. The pend
    /// key 9000000000 exceeds the int maximum of 2147483647 and therefore proves that map is keyed
    /// by a 64-bit type.
    /// </summary>
    [Fact]
    public void NumberKeyedMapsReadDecimalKeys()
    {
        PlayerDocument doc = BackendJson.Deserialize<PlayerDocument>(
            """{"trait":{"12":{"lvl":1}},"achvs":{"claim":{"7":1}},"box":{"pend":{"9000000000":{}},"slots":{"2":{}}}}""")!;

        Assert.True(doc.trait!.ContainsKey(12));
        Assert.True(doc.achvs!.claim!.ContainsKey(7));
        Assert.True(doc.box!.pend!.ContainsKey(9000000000));
        Assert.True(doc.box.slots!.ContainsKey(2));
    }

    /// <summary>
    /// Registration does not remove duplicates and writes are not compared with the old value. Two
    /// registrations times two writes of 3 give four calls; after one Unregister, Raise gives a
    /// fifth with the current level. The next Unregister removes the last registration, the one
    /// after it finds nothing and must not throw, and so writing 4 stores the value without a call.
    /// </summary>
    [Fact]
    public void TraitLevelNotifiesOnEveryWrite()
    {
        var trait = new TraitInfo();
        var seen = new List<int>();
        Action<int> listener = seen.Add;
        trait.Register(listener);
        trait.Register(listener);

        trait.lvl = 3;
        trait.lvl = 3;
        trait.Unregister(listener);
        trait.Raise();
        trait.Unregister(listener);
        trait.Unregister(listener);
        trait.lvl = 4;

        Assert.Equal(new[] { 3, 3, 3, 3, 3 }, seen);
        Assert.Equal(4, trait.lvl);
    }

    /// <summary>
    /// Raise with no listeners must not throw. Each seen.Add expression creates a separate
    /// delegate, yet Unregister still finds the registered one because delegates compare by target
    /// and method. The final write therefore goes unrecorded, but it still leaves on as true.
    /// </summary>
    [Fact]
    public void SubscriptionRenewalNotifiesItsListeners()
    {
        var sub = new SimpleSubscription();
        var seen = new List<bool>();
        sub.Raise();
        sub.Register(seen.Add);

        sub.renew = true;
        sub.renew = false;
        sub.Unregister(seen.Add);
        sub.renew = true;

        Assert.Equal(new[] { true, false }, seen);
        Assert.True(sub.on);
    }
}
