/*
 * Tests commands that buy, equip or unlock items, clear new marks, raise the level and change the
 * nickname, with a fake library answering them. A static table describes the commands, and its
 * flags say how they differ in waiting, rolling back and reading tracking counts, so the three
 * theories over it need no branch per command. Later tests cover what a row cannot express: when
 * an event is raised, how single deltas compare, and which nickname handler runs for which answer.
 * The event and the handlers are static state of the commands, so they are prepared before a test
 * and cleared after it.
 */
using Fennick;
using Fennick.Backend;
using Fennick.TestFixtures.Backend;
using Fennick.VarnexData;
using Game.Tests.Backend.Commands;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using SOEvents;

namespace Game.Tests.Backend.EconomyCommands;

/// <summary>
/// The purchase, equipment, item-state, level-up and nickname commands over the fake library, one table row per
/// case: the payload (a golden file), the expected change, the send's flags and what success and failure do.
/// </summary>
public class OwnershipCommandTests : BackendCommandTest
{
    private readonly SOEvent m_Recheck = Engine.ConfigAsset.Create<SOEvent>("Recheck");

    /// <summary>
    /// Handlers are cleared here as well as in Dispose, so the PendingCallbacks counts do not
    /// depend on sends that another test class left unanswered.
    /// </summary>
    public OwnershipCommandTests()
    {
        Fake.Script("rollback", FakeAnswer.Success());
        VarnexRemoveNewState.m_RecheckNotificationsSO = m_Recheck;
        VarnexChangeNick.ClearCallbacks();
    }

    public override void Dispose()
    {
        VarnexRemoveNewState.m_RecheckNotificationsSO = null;
        VarnexChangeNick.ClearCallbacks();
        base.Dispose();
    }

    /// <summary>One command case: the golden payload (none: sent without one), the expected change and the flags.</summary>
    public sealed record Row(string Wire, Action Send, string? Golden, string Delta, bool Force, bool Waits, bool Drop, bool Rollback, bool ReadsTrack,
        string? Answer = null);

    /// <summary>
    /// Two rows treat the gold differently: a forced unlock leaves the 500 out of its expected
    /// change, while a level-up queues only the rank but requires the gold in the answer.
    /// </summary>
    private static RewardData LevelReward() => new()
    {
        gold = 500,
        weapons = new() { ["usa_rifle_02.pst"] = 3 },
        roles = new() { ["usa_role_02.pst"] = 3 },
    };

    /// <summary>
    /// The constructor's 1 and USSR become unlockOrder.1, and each Add becomes an unlocks entry
    /// with its state written as text, 2 as "2". The row's exact string relies on the order of
    /// these calls.
    /// </summary>
    private static VarnexPurchaseNation.Delta NationDelta()
    {
        var delta = new VarnexPurchaseNation.Delta(1, "USSR");
        delta.Add("USSR", 2);
        delta.Add("Germany", 0);
        delta.Add("Britain", 0);
        return delta;
    }

    /// <summary>
    /// The price is negated, 20 diamonds giving -20, while the amount added with false stays
    /// positive at 2000. Gold is still written first, so the JSON does not follow the order of
    /// these calls.
    /// </summary>
    private static VarnexPurchaseTiered.Delta PackDelta()
    {
        var delta = new VarnexPurchaseTiered.Delta(Tuple.Create(ECurrencyType.Diamond, 20L));
        delta.Add(Tuple.Create(ECurrencyType.Gold, 2000L), false);
        return delta;
    }

    /// <summary>
    /// The flags after the delta are Force, Waits, Drop, Rollback and ReadsTrack. Only the nickname
    /// change waits, and only it sends no rollback on refusal; it and the spawn value read no
    /// tracking. In the row with both location lists, Forest stands in each and ends at 0, not 1,
    /// so the second list overrides the first; null lists leave only Harbour, at 2.
    /// </summary>
    private static readonly Dictionary<string, Row> s_Rows = new()
    {
        ["purchase a helmet"] = new("purchase",
            () => VarnexPurchase.Send(new(EItemType.helmets, "usa_helmet_02"), new(Tuple.Create(ECurrencyType.Gold, 1200L), EItemType.helmets, "usa_helmet_02", 1)),
            "purchase-helmet", "{\"gold\":-1200,\"helmets\":{\"usa_helmet_02.pst\":1}}", false, false, true, true, true),
        // The role's entry in the answer has no place in the item delta and is not compared.
        ["purchase a role"] = new("purchase",
            () => VarnexPurchase.Send(new(EItemType.roles, "usa_role_02"), new(Tuple.Create(ECurrencyType.Gold, 2500L), EItemType.roles, "usa_role_02", 1)),
            "purchase-role", "{\"gold\":-2500}", false, false, true, true, true, "{\"gold\":-2500,\"roles\":{\"usa_role_02.pst\":1}}"),
        ["purchase in a live event"] = new("purchaseliveop",
            () => VarnexPurchaseLiveop.Send(new(ELiveOpType.Halloween, EItemType.helmets, "usa_helmet_03"),
                new(Tuple.Create(ECurrencyType.Pumpkin, 300L), EItemType.helmets, "usa_helmet_03", 1)),
            "purchaseliveop", "{\"pmp\":-300,\"helmets\":{\"usa_helmet_03.pst\":1}}", false, false, true, true, true),
        ["purchase a gold pack"] = new("purchasetiered", () => VarnexPurchaseTiered.Send(new("gold_pack_small"), PackDelta()),
            "purchasetiered", "{\"gold\":2000,\"diamond\":-20}", false, false, true, true, true),
        ["purchase a trait level"] = new("purchasetrait", () => VarnexPurchaseTrait.Send(new("3"), new(3, 2)),
            "purchasetrait", "{\"traitPoint\":-2,\"trait\":{\"3.lvl\":1}}", false, false, true, true, true),
        ["purchase a location, no lists"] = new("purchaselocation", () => VarnexPurchaseLocation.Send(new("Harbour"), null, null),
            "purchaselocation", "{\"locations\":{\"Harbour.pst\":2}}", false, false, true, true, true),
        ["purchase a location, both lists"] = new("purchaselocation",
            () => VarnexPurchaseLocation.Send(new("Harbour"), ["Dunes", "Forest"], ["Forest", "Quarry"]),
            "purchaselocation", "{\"locations\":{\"Harbour.pst\":2,\"Dunes.pst\":1,\"Forest.pst\":0,\"Quarry.pst\":0}}", false, false, true, true, true),
        ["purchase a nation of three"] = new("purchasenation", () => VarnexPurchaseNation.Send(new("USSR"), NationDelta()),
            "purchasenation", "{\"nations\":{\"unlockOrder.1\":\"USSR\",\"unlocks.USSR.pst\":\"2\",\"unlocks.Germany.pst\":\"0\",\"unlocks.Britain.pst\":\"0\"}}",
            false, false, true, true, true),
        ["unequip a helmet"] = new("equip", () => VarnexEquip.Send(new(ENationType.Germany, EItemType.helmets, "germany_helmet_01"), false),
            "equip-helmet", "{\"equipped\":{\"Germany.helmets\":\"\"}}", false, false, true, true, true),
        ["equip a role"] = new("equip", () => VarnexEquip.Send(new(ENationType.USA, EItemType.roles, "usa_role_02"), true),
            "equip-role", "{\"equipped\":{\"USA.roles\":\"usa_role_02\"}}", false, false, true, true, true),
        ["equip a crest"] = new("equipcrest", () => VarnexEquipCrest.Send("crest_eagle"),
            "equipcrest", "{\"eqpcrest\":\"crest_eagle\"}", false, false, true, true, true),
        ["clear a new mark"] = new("removenew", () => VarnexRemoveNewState.Send(new(EItemType.weapons, "usa_rifle_02"), new(null, EItemType.weapons, "usa_rifle_02", -2)),
            "removenew", "{\"weapons\":{\"usa_rifle_02.pst\":-2}}", false, false, true, true, true),
        ["unlock past forced rewards"] = new("forceunlock", () => VarnexForceUnlock.Send([2, 4], new(LevelReward())),
            "forceunlock", "{\"weapons\":{\"usa_rifle_02.pst\":3},\"roles\":{\"usa_role_02.pst\":3}}", false, false, true, true, true),
        // No tracking is read: the answer's counts are not added.
        ["set the spawn value"] = new("setspawn", () => VarnexSetSpawnTrait.Send(new(ENationType.USA, -2), new(ENationType.USA, -2)),
            "setspawn", "{\"equipped\":{\"USA.spawn\":-2}}", false, false, true, true, false),
        ["level up"] = new("lvlup", () => VarnexLevelUp.Send(LevelReward()),
            null, "{\"rank\":{\"level\":1}}", true, false, true, true, true,
            "{\"rank\":{\"level\":1},\"gold\":500,\"weapons\":{\"usa_rifle_02.pst\":3},\"roles\":{\"usa_role_02.pst\":3}}"),
        ["change the nickname"] = new("editnick", () => VarnexChangeNick.Send("Marksman", new(50), null, null),
            "editnick", "{\"nickedit\":1,\"diamond\":-50}", true, true, true, false, false),
    };

    public static TheoryData<string> Rows => new(s_Rows.Keys);

    /// <summary>
    /// Looks at the state between send and answer, when the change is still queued and a command
    /// that waits has its flag raised.
    /// </summary>
    [Theory]
    [MemberData(nameof(Rows))]
    public void ACommandSendsItsPayloadAndForceAndQueuesItsExpectedChange(string name)
    {
        var row = s_Rows[name];

        row.Send();

        var send = Assert.Single(Fake.Sends);
        Assert.Equal(row.Wire, send.Name);
        Assert.Equal(row.Golden == null ? null : Golden(row.Golden),
            send.Payload);
        Assert.Equal(row.Force, send.Args[^1]);
        Assert.Equal(row.Waits, Waiting.value);
        Assert.Equal(1, VarnexBase.PendingDeltas);
        Assert.Equal(row.Delta, Compact(VarnexBase.PendingDeltaForTests(0)));
    }

    /// <summary>
    /// Tracking counts are put into the answer for each row, so a Tracked count of 0 shows that the
    /// command ignored them, not that there were none.
    /// </summary>
    [Theory]
    [MemberData(nameof(Rows))]
    public void TheServersOwnChangeMatchesAndItsCountsAreAddedWhenTheCommandReadsThem(string name)
    {
        var row = s_Rows[name];
        Fake.Script(row.Wire, FakeAnswer.Success(WithTracking(row.Answer ?? row.Delta)));

        row.Send();
        Answer();

        Assert.Equal(0, VarnexBase.PendingDeltas);
        Assert.False(Waiting.value);
        Assert.Equal(0, Sent("rollback"));
        Assert.DoesNotContain(ErrorLines, l => l.Contains("Incorrect Delta", StringComparison.Ordinal));
        Assert.Equal(row.ReadsTrack ? 1 : 0, Tracked.Count);
        Assert.Equal(new[] { -1 }, ErrorCodes);
    }

    /// <summary>
    /// The waiting flag must fall after a refusal too, or the nickname change would leave it
    /// raised.
    /// </summary>
    [Theory]
    [MemberData(nameof(Rows))]
    public void ARefusalDropsTheChangeAndRollsBackWhenTheCommandAsks(string name)
    {
        var row = s_Rows[name];
        Fake.Script(row.Wire, FakeAnswer.Failure(1005));

        row.Send();
        Answer();

        Assert.Equal(row.Drop ? 0 : 1, VarnexBase.PendingDeltas);
        Assert.Equal(row.Rollback ? 1 : 0, Sent("rollback"));
        Assert.False(Waiting.value);
        // These commands do not publish 1005, in contrast to 1009 in the nickname test further
        // down.
        Assert.Empty(ErrorCodes);
    }

    /// <summary>
    /// The listener notes how many sends the fake had seen when the event fired. A single 1 proves
    /// that it fired once and after the send; fired earlier, it would note 0. Without the entry
    /// point the send throws, which the command logs, and the event is not raised.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheRecheckIsRaisedOnceAfterTheHandOverAndNotWhenTheSendFailed(bool handedOver)
    {
        var sendsAtRaise = new List<int>();
        m_Recheck.Register(() => sendsAtRaise.Add(Fake.Sends.Count));
        if (!handedOver)
            Fake.RemoveEntryPoint("Varnex_BaseCommand_SendWithData");

        s_Rows["clear a new mark"].Send();

        Assert.Equal(handedOver ? new[] { 1 } : [], sendsAtRaise);
        // The text follows the logged prefix letter for letter, spelling included, so the two have
        // to change together.
        Assert.Equal(!handedOver, ErrorLines.Any(l => l.StartsWith("VarnexCommand:VarnexRemoveNewState Action:Send Exception Cought:", StringComparison.Ordinal)));
    }

    /// <summary>
    /// The send expects 2 points taken and the answer takes 5, while the trait level agrees, so
    /// only the points can cause the mismatch. The direct read first shows that -5 survives
    /// deserialization.
    /// </summary>
    [Fact]
    public void ATraitPurchaseComparesItsOwnPointsReadFromTheAnswer()
    {
        var read = BackendJson.Deserialize<VarnexPurchaseTrait.Delta>("{\"traitPoint\":-5}")!;
        Assert.Equal(-5, read.traitPoint);
        Fake.Script("purchasetrait", FakeAnswer.Success("{\"traitPoint\":-5,\"trait\":{\"3.lvl\":1}}"));

        VarnexPurchaseTrait.Send(new("3"), new(3, 2));
        Answer();

        Assert.Contains("VarnexCommand:VarnexPurchaseTrait Incorrect Delta", ErrorLines);
        Assert.Equal(1, Sent("rollback"));
    }

    /// <summary>
    /// The reward is compared although it is not in the queued JSON. The first answer lacks the
    /// rank, the second gives 400 gold where 500 is expected. Rollbacks add up over the test, hence
    /// 1 and then 2.
    /// </summary>
    [Fact]
    public void ALevelUpAnswerWithoutTheRankOrWithAnotherRewardIsAMismatch()
    {
        Fake.Script("lvlup", FakeAnswer.Success("{\"gold\":500,\"weapons\":{\"usa_rifle_02.pst\":3},\"roles\":{\"usa_role_02.pst\":3}}"));
        VarnexLevelUp.Send(LevelReward());
        Answer();
        Assert.Equal(1, Sent("rollback"));

        Fake.Script("lvlup", FakeAnswer.Success("{\"rank\":{\"level\":1},\"gold\":400,\"weapons\":{\"usa_rifle_02.pst\":3},\"roles\":{\"usa_role_02.pst\":3}}"));
        VarnexLevelUp.Send(LevelReward());
        Answer();
        Assert.Equal(2, Sent("rollback"));
        Assert.Equal(2, ErrorLines.Count(l => l == "VarnexCommand:VarnexLevelUp Incorrect Delta"));
    }

    /// <summary>
    /// A price of 0 becomes null, not 0, and so matches an answer that mentions no diamonds; 50
    /// becomes -50.
    /// </summary>
    [Fact]
    public void AFreeNicknameChangeCarriesNoDiamonds()
    {
        var free = new VarnexChangeNick.Delta(0);
        Assert.Equal((1, (long?)null), (free.nickedit, free.diamond));
        Assert.Equal(-50, new VarnexChangeNick.Delta(50).diamond);
    }

    /// <summary>
    /// The answer leaves out the expected -50 diamonds. The success handler depends on the command
    /// having succeeded, not on the deltas agreeing; the difference leads only to the rollback.
    /// </summary>
    [Fact]
    public void TheNicknameSuccessHandlerRunsOnAMismatchAndTheRollbackIsSentWithoutALine()
    {
        Fake.Script("editnick", FakeAnswer.Success("{\"nickedit\":1}"));
        int successes = 0, failures = 0;

        VarnexChangeNick.Send("Marksman", new(50), () => successes++, () => failures++);
        Answer();

        Assert.Equal((1, 0), (successes, failures));
        Assert.Equal(1, Sent("rollback"));
        Assert.DoesNotContain(ErrorLines, l => l.Contains("Incorrect Delta", StringComparison.Ordinal));
        Assert.Equal(0, VarnexChangeNick.PendingCallbacks);
    }

    /// <summary>
    /// Code 1009 is published and the handler is not called; 1005 goes to the handler and is not
    /// published. A caller that relies on its failure handler alone hears nothing of a 1009.
    /// Neither code causes a rollback.
    /// </summary>
    [Theory]
    [InlineData(1009u, 0, new[] { 1009 })]
    [InlineData(1005u, 1, new int[0])]
    public void ALockingCodeIsPublishedInPlaceOfTheNicknameFailureHandler(uint code, int failuresExpected, int[] published)
    {
        Fake.Script("editnick", FakeAnswer.Failure(code));
        int failures = 0;

        VarnexChangeNick.Send("Marksman", new(0), null, () => failures++);
        Assert.True(Waiting.value);
        Answer();

        Assert.False(Waiting.value);
        Assert.Equal(failuresExpected, failures);
        Assert.Equal(published, ErrorCodes);
        Assert.Equal(0, Sent("rollback"));
    }

    /// <summary>
    /// Both sends are outstanding before the first answer, so two sets of handlers are held at
    /// once. The list proves that one handler ran per answer and that it belonged to the right
    /// send.
    /// </summary>
    [Fact]
    public void EachNicknameAnswerRunsTheHandlersOfItsOwnSend()
    {
        var heard = new List<string>();

        VarnexChangeNick.Send("First", new(0), () => heard.Add("first ok"), () => heard.Add("first failed"));
        VarnexChangeNick.Send("Second", new(50), () => heard.Add("second ok"), () => heard.Add("second failed"));
        Assert.Equal(2, VarnexChangeNick.PendingCallbacks);
        Fake.Answer(Fake.Sends[0], FakeAnswer.Success("{\"nickedit\":1}"));
        Answer();
        Fake.Answer(Fake.Sends[1], FakeAnswer.Failure(1005));
        Answer();

        Assert.Equal(new[] { "first ok", "second failed" }, heard);
        Assert.Equal(0, VarnexChangeNick.PendingCallbacks);
        Assert.Equal(0, VarnexBase.PendingDeltas);
    }
}
