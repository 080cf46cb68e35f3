/*
 * Tests the three ways of sending an upgrade, simple, instant and delivery, with a fake library
 * answering them. Request, Data and Answer build a matching request, expected change and server
 * text, so a test states only the option, price or end time it varies. Sends queue their changes,
 * answers are compared with them in send order, and the outcome is read from the queue, the
 * rollbacks, the published codes and the log. The waiting flag of VarnexUpgrade is static and is
 * reset before and after each test.
 */
using Fennick;
using Fennick.Backend;
using Fennick.TestFixtures.Backend;
using Fennick.VarnexData;
using Game.Tests.Backend.Commands;

namespace Game.Tests.Backend.EconomyCommands;

/// <summary>The upgrade commands over the fake library: payloads, expected changes, answers and failures.</summary>
public class UpgradeCommandTests : BackendCommandTest
{
    private const long Now = 1_700_000_000_000;
    /// <summary>
    /// Comes to 1700000600000, which SendSimple queues as the delivery time and a matching answer
    /// has to repeat.
    /// </summary>
    private const long End = Now + 600_000;

    public UpgradeCommandTests()
    {
        VarnexUpgrade.s_WaitResponse = false;
        Fake.Script("rollback", FakeAnswer.Success());
    }

    public override void Dispose()
    {
        VarnexUpgrade.s_WaitResponse = false;
        base.Dispose();
    }

    /// <summary>
    /// GetUpgradeType gives 6 for helmets. Data and Answer write that 6 out, so the three must
    /// change together.
    /// </summary>
    private static VarnexUpgrade.RequestData Request(string option = "a")
        => new(EItemType.helmets, "usa_helmet_01", VarnexUpgrade.GetUpgradeType(EItemType.helmets, -1), option, Now);

    /// <summary>
    /// A gold of 0 stands for no price: the tuple is null, and the delta's gold then stays null.
    /// </summary>
    private static VarnexUpgrade.Delta.DeltaData Data(string option = "a", long gold = 500)
        => new(gold == 0 ? null : Tuple.Create(ECurrencyType.Gold, gold), EItemType.helmets, "usa_helmet_01", option, 6);

    /// <summary>
    /// An overload beside the inherited Answer() that only builds text. The price is passed as
    /// positive and negated here, and doubled braces stand for single ones. The achvs entry is a
    /// tracking count, not part of the compared change.
    /// </summary>
    private static string Answer(string option, long gold, long end)
        => $"{{\"gold\": {-gold}, \"helmets\": {{\"usa_helmet_01.6.{option}.lvl\": 1, \"usa_helmet_01.6.{option}.delivery\": {end}}}, \"achvs\": {{\"8\": 1}}}}";

    /// <summary>
    /// The exact text is compared, so indentation and field order matter. The constructor takes the
    /// id second, yet it is written last. In the second case path and id are both null and both
    /// disappear.
    /// </summary>
    [Fact]
    public void TheRequestIsWrittenIndentedInFieldOrderAndAnAbsentPathIsLeftOut()
    {
        Assert.Equal("{\n  \"type\": 1,\n  \"upgrade\": 6,\n  \"now\": 1700000000000,\n  \"path\": \"a\",\n  \"id\": \"usa_helmet_01\"\n}",
            BackendJson.Serialize(Request()));
        Assert.Equal("{\n  \"type\": 0,\n  \"upgrade\": 2,\n  \"now\": 5\n}", BackendJson.Serialize(new VarnexUpgrade.RequestData(EItemType.weapons, null, 2, null, 5)));

        VarnexUpgrade.SendInstant(Request("b"), Data("b"));

        Assert.Equal("instantupgrade", Fake.Sends[0].Name);
        Assert.Equal(BackendJson.Serialize(Request("b")), Fake.Sends[0].Payload);
    }

    /// <summary>
    /// The second argument comes back unchanged for a kind without a slot, hence the -1 rows;
    /// helmets and armor share 6.
    /// </summary>
    [Theory]
    [InlineData(EItemType.weapons, -1)]
    [InlineData(EItemType.helmets, 6)]
    [InlineData(EItemType.armor, 6)]
    [InlineData(EItemType.binoculars, 7)]
    [InlineData(EItemType.nations, -1)]
    [InlineData(EItemType.crest, -1)]
    [InlineData(EItemType.roles, -1)]
    public void TheUpgradeTypeOfAKindIsItsSlotOrTheDefault(EItemType type, int expected)
        => Assert.Equal(expected, VarnexUpgrade.GetUpgradeType(type, -1));

    /// <summary>
    /// Simple sets the level and the delivery end, instant the level alone, and delivery sets the
    /// end to 0 and leaves the level out. None is answered, so the changes stay at 0, 1 and 2 in
    /// send order.
    /// </summary>
    [Fact]
    public void EachSendQueuesItsOwnChangeOfTheHelmet()
    {
        VarnexUpgrade.SendSimple(Request(), Data(), End);
        VarnexUpgrade.SendInstant(Request(), Data());
        VarnexUpgrade.SendDelivery(Request(), Data(gold: 0));

        Assert.Equal(new[] { "upgrade", "instantupgrade", "deliveryupgrade" }, Fake.Sends.Select(s => s.Name));
        var simple = Assert.IsType<VarnexUpgrade.Delta>(VarnexBase.PendingDeltaForTests(0));
        Assert.Equal(-500, simple.gold);
        Assert.Equal(new Dictionary<string, long> { ["usa_helmet_01.6.a.lvl"] = 1, ["usa_helmet_01.6.a.delivery"] = End }, simple.helmets);
        Assert.Null(simple.weapons);
        var instant = (VarnexUpgrade.Delta)VarnexBase.PendingDeltaForTests(1);
        Assert.Equal(new Dictionary<string, long> { ["usa_helmet_01.6.a.lvl"] = 1 }, instant.helmets);
        var delivery = (VarnexUpgrade.Delta)VarnexBase.PendingDeltaForTests(2);
        Assert.Null(delivery.gold);
        Assert.Equal(new Dictionary<string, long> { ["usa_helmet_01.6.a.delivery"] = 0 }, delivery.helmets);
    }

    /// <summary>
    /// Option, price and end time differ, so comparing an answer with the other upgrade's change
    /// would cause a rollback. Each answer adds a count of 1, and Tracked receives the running
    /// total, 1 and then 2.
    /// </summary>
    [Fact]
    public void TwoUpgradesAreComparedWithTheirOwnChangesInSendOrder()
    {
        VarnexUpgrade.SendSimple(Request("a"), Data("a"), End);
        VarnexUpgrade.SendSimple(Request("b"), Data("b", 1000), End + 1);
        Assert.Equal(2, VarnexBase.PendingDeltas);

        Fake.Answer(Fake.Sends[0], FakeAnswer.Success(Answer("a", 500, End)));
        Answer();
        Assert.Equal(1, VarnexBase.PendingDeltas);
        Fake.Answer(Fake.Sends[1], FakeAnswer.Success(Answer("b", 1000, End + 1)));
        Answer();

        Assert.Equal(0, VarnexBase.PendingDeltas);
        Assert.Equal(0, Sent("rollback"));
        Assert.Equal(new[] { -1, -1 }, ErrorCodes);
        Assert.Equal(new[] { (EAchievementEvent.OnRifleUpgradeInstantDelivery, 1L), (EAchievementEvent.OnRifleUpgradeInstantDelivery, 2L) }, Tracked);
    }

    /// <summary>
    /// A difference of one gold is enough. The answer also carries a tracking count, and the empty
    /// Tracked shows that it is not added on a mismatch.
    /// </summary>
    [Fact]
    public void AChangeThatDiffersIsLoggedAndRolledBackOnce()
    {
        Fake.Script("upgrade", FakeAnswer.Success(Answer("a", 499, End)));

        VarnexUpgrade.SendSimple(Request(), Data(), End);
        Answer();

        Assert.Contains("VarnexCommand:VarnexUpgrade Incorrect Delta", ErrorLines);
        Assert.Equal(1, Sent("rollback"));
        Assert.Equal(0, VarnexBase.PendingDeltas);
        Assert.Empty(Tracked);
    }

    /// <summary>
    /// A row ends in a published code or in a rollback, not both. For the simple upgrade, 1005 is
    /// published when it is repeatable or handled internally, and otherwise rolled back.
    /// </summary>
    public static TheoryData<string, uint, bool, bool, int, int[]> Failures => new()
    {
        // command, code, repeatable, handled internally, rollbacks, published codes
        { "upgrade", 4007u, false, false, 0, [4007] },
        { "upgrade", 1005u, true, false, 0, [1005] },
        { "upgrade", 1005u, false, true, 0, [1005] },
        { "upgrade", 1009u, false, false, 0, [1009] },
        { "upgrade", 1005u, false, false, 1, [] },
        { "instantupgrade", 1005u, false, false, 1, [] },
        { "deliveryupgrade", 1001u, false, false, 1, [] },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void AFailureDropsTheChangeAndRollsBackUnlessTheCodeIsPublished(string command, uint code, bool repeatable, bool handled, int rollbacks, int[] codes)
    {
        Fake.Script(command, FakeAnswer.Failure(code, repeatable, handled));

        // Names other than the first two are sent as a delivery, so a further command in the table
        // needs a case of its own.
        switch (command)
        {
            case "upgrade": VarnexUpgrade.SendSimple(Request(), Data(), End); break;
            case "instantupgrade": VarnexUpgrade.SendInstant(Request(), Data()); break;
            default: VarnexUpgrade.SendDelivery(Request(), Data()); break;
        }
        Answer();

        Assert.Equal(0, VarnexBase.PendingDeltas);
        Assert.Equal(rollbacks, Sent("rollback"));
        Assert.Equal(codes, ErrorCodes);
    }

    /// <summary>
    /// The gold is text that cannot be read as a number, so reading the answer throws before a
    /// comparison. Waiting is first checked to be true, which makes the later false a real change.
    /// </summary>
    [Fact]
    public void AnUnreadableAnswerDropsItsChangeClearsTheWaitingFlagAndRollsBack()
    {
        VarnexUpgrade.s_WaitResponse = true;
        Fake.Script("upgrade", FakeAnswer.Success("{\"gold\": \"five hundred\"}"));

        VarnexUpgrade.SendSimple(Request(), Data(), End);
        Assert.True(Waiting.value);
        Answer();

        Assert.Contains(ErrorLines, l => l.StartsWith("VarnexCommand:VarnexUpgrade Action:OnSuccess Exception Cought: Message:", StringComparison.Ordinal));
        Assert.False(Waiting.value);
        Assert.Equal(0, VarnexBase.PendingDeltas);
        Assert.Equal(1, Sent("rollback"));
    }

    [Fact]
    public void ASendThatThrowsAfterQueueingLeavesNoChangeBehind()
    {
        // The library lacks the send itself, so the call fails once the change is already queued.
        Fake.RemoveEntryPoint("Varnex_BaseCommand_SendWithData");

        VarnexUpgrade.SendSimple(Request(), Data(), End);

        // The exception is logged under the Send step and does not reach the caller.
        Assert.Contains(ErrorLines, l => l.StartsWith("VarnexCommand:VarnexUpgrade Action:Send Exception Cought: Message:", StringComparison.Ordinal));
        Assert.Equal(0, VarnexBase.PendingDeltas);
        Assert.Empty(Fake.Sends);
    }

    /// <summary>
    /// The listener throws on its first call only, while the first command publishes -1 or 1009. A
    /// single Answer() has to handle both commands, so the second must get through after the first
    /// has thrown.
    /// </summary>
    [Theory]
    [InlineData(true, "OnSuccess")]
    [InlineData(false, "OnFail")]
    public void AStepThatThrowsOnTheMainThreadIsLoggedAndTheNextAnswerStillRuns(bool succeeds, string step)
    {
        Fake.Script("upgrade", succeeds ? FakeAnswer.Success(Answer("a", 500, End)) : FakeAnswer.Failure(1009));
        Fake.Script("instantupgrade", FakeAnswer.Success("{\"gold\": -500, \"helmets\": {\"usa_helmet_01.6.a.lvl\": 1}}"));
        bool thrown = false;
        ErrorCode.Register(() =>
        {
            if (!thrown)
            {
                thrown = true;
                throw new InvalidOperationException("a listener failed");
            }
        });

        VarnexUpgrade.SendSimple(Request(), Data(), End);
        VarnexUpgrade.SendInstant(Request(), Data());
        Answer();

        Assert.Contains(ErrorLines, l => l.StartsWith($"VarnexCommand:VarnexUpgrade Action:{step} Exception Cought: Message:a listener failed", StringComparison.Ordinal));
        Assert.Equal(0, VarnexBase.PendingDeltas);
        Assert.Equal(0, Sent("rollback"));
        // This code comes from the instant upgrade; in the failing case the value has moved on
        // from 1009.
        Assert.Equal(-1, ErrorCode.value);
    }
}
