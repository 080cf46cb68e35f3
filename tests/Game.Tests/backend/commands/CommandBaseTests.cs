/*
 * Tests the bookkeeping that delta commands share through VarnexBase. Each send queues the change
 * it expects, and its answer takes that expectation out and compares it with the change the
 * backend reports; a mismatch is logged and rolled back. The queue is static, as are the recorded
 * results of TestDeltaCommand, so both are reset before each test. Tests script answers by command
 * name or give them to a chosen send, then call Answer to pump the library and drain the
 * main-thread queue.
 */
using Fennick.Backend;
using Fennick.TestFixtures.Backend;
using Fennick.VarnexData;

namespace Game.Tests.Backend.Commands;

public class CommandBaseTests : BackendCommandTest
{
    public CommandBaseTests()
    {
        // Results and Rollback are static and would otherwise carry over from an earlier test.
        TestDeltaCommand.Results.Clear();
        TestDeltaCommand.Rollback = true;
        Fake.Script("rollback", FakeAnswer.Success());
    }

    /// <summary>
    /// One outcome of the first of two sends, with what it must leave behind: PendingAfter counts
    /// the expectations still queued, Codes the published error codes and Tracked the achievement
    /// progress added.
    /// </summary>
    public sealed record Case(string Name, FakeAnswer FirstAnswer, bool Rollback, int PendingAfter, int Rollbacks, int[] Codes,
        string Result, bool IncorrectDelta, (EAchievementEvent, long)[] Tracked)
    {
        public override string ToString() => Name;
    }

    /// <summary>
    /// In the first two rows the send expected 10 gold. A reported 10 matches, so -1 is published
    /// and event 2 is tracked with 5. A reported 11 still ends in "success" with -1, but logs the
    /// incorrect delta, sends one rollback and tracks nothing. The failures with "published" pass
    /// their code on without a rollback; a plain 1001 publishes nothing and rolls back only if the
    /// command allows it.
    /// </summary>
    private static readonly Case[] s_cases =
    [
        new("the first answer's change equals the first expectation", FakeAnswer.Success("{\"delta\": {\"gold\": 10}, \"achvs\": {\"2\": 5}}"), true,
            1, 0, [-1], "success", false, [((EAchievementEvent)2, 5)]),
        new("the first answer's change differs", FakeAnswer.Success("{\"delta\": {\"gold\": 11}, \"achvs\": {\"2\": 5}}"), true,
            1, 1, [-1], "success", true, []),
        new("a locking failure 1009", FakeAnswer.Failure(1009), true, 1, 0, [1009], "published", false, []),
        new("application invalid 4007", FakeAnswer.Failure(4007), true, 1, 0, [4007], "published", false, []),
        new("a repeatable failure", FakeAnswer.Failure(1005, repeatable: true), true, 1, 0, [1005], "published", false, []),
        new("a failure the library handled", FakeAnswer.Failure(1005, handledInternally: true), true, 1, 0, [1005], "published", false, []),
        new("a plain failure 1001 with rollback", FakeAnswer.Failure(1001), true, 1, 1, [], "silent", false, []),
        new("a plain failure 1001 without rollback", FakeAnswer.Failure(1001), false, 1, 0, [], "silent", false, []),
    ];

    /// <summary>
    /// Only the names go to the theory, and each is looked up again with Single, so two cases must
    /// not share a name.
    /// </summary>
    public static TheoryData<string> Cases => new(s_cases.Select(c => c.Name));

    [Theory]
    [MemberData(nameof(Cases))]
    public void TheSharedStepsFollowTheRulesOfEachOutcome(string name)
    {
        var c = s_cases.Single(x => x.Name == name);
        TestDeltaCommand.Rollback = c.Rollback;
        Fake.Script("first", c.FirstAnswer);
        TestDeltaCommand.Send("first", 10);
        // No answer is scripted for "second", so its expectation stays queued and PendingAfter is
        // 1 in every case.
        TestDeltaCommand.Send("second", 20);
        Assert.Equal(2, VarnexBase.PendingDeltas);

        Answer();

        Assert.Equal(new[] { c.Result }, TestDeltaCommand.Results);
        Assert.Equal(c.PendingAfter, VarnexBase.PendingDeltas);
        Assert.Equal(c.Rollbacks, Sent("rollback"));
        Assert.Equal(c.Codes, ErrorCodes);
        Assert.Equal(c.IncorrectDelta, ErrorLines.Contains("VarnexCommand:TestDeltaCommand Incorrect Delta"));
        Assert.Equal(c.Tracked, Tracked);
    }

    [Fact]
    public void AnswersTakeTheirOwnExpectationWhateverOrderTheyArriveIn()
    {
        TestDeltaCommand.Send("first", 10);
        TestDeltaCommand.Send("second", 20);
        TestDeltaCommand.Send("third", 30);
        var sends = Fake.Sends;

        // The third send is answered first. Taking expectations simply from the front of the queue
        // would compare 30 with 10 and cause a rollback.
        Fake.Answer(sends[2], FakeAnswer.Success("{\"delta\": {\"gold\": 30}}"));
        Fake.Answer(sends[0], FakeAnswer.Success("{\"delta\": {\"gold\": 10}}"));
        Answer();

        // Only the second send's expectation of 20 is left.
        Assert.Equal(1, VarnexBase.PendingDeltas);
        Assert.Equal(0, Sent("rollback"));
        Fake.Answer(sends[1], FakeAnswer.Success("{\"delta\": {\"gold\": 20}}"));
        Answer();
        Assert.Equal(0, VarnexBase.PendingDeltas);
        Assert.Equal(0, Sent("rollback"));
    }

    [Fact]
    public void ASendThatThrowsAfterQueueingLeavesNoExpectationBehind()
    {
        Fake.Script("second", FakeAnswer.Success("{\"delta\": {\"gold\": 20}}"));

        // Writing this payload throws after the expectation of 10 was queued. Send logs the
        // exception instead of passing it on, and must take the 10 back out, or it would stay
        // pending.
        TestDeltaCommand.Send("first", 10, new Unwritable());
        TestDeltaCommand.Send("second", 20);
        Answer();

        Assert.Contains(ErrorLines, l => l.StartsWith("VarnexCommand:TestDeltaCommand Action:Send Exception Cought: Message:", StringComparison.Ordinal));
        Assert.Equal(0, VarnexBase.PendingDeltas);
        Assert.Equal(0, Sent("rollback"));
        Assert.Equal(new[] { "success" }, TestDeltaCommand.Results);
    }

    [Fact]
    public void ASuccessWithoutAChangeRecordEndsItsExpectationAndTheNextAnswerStillMatches()
    {
        // An empty answer carries no delta to compare, but its expectation of 10 must still go, so
        // that the next answer's 20 meets the expected 20.
        Fake.Script("first", FakeAnswer.Success("{}"));
        Fake.Script("second", FakeAnswer.Success("{\"delta\": {\"gold\": 20}}"));
        TestDeltaCommand.Send("first", 10);
        TestDeltaCommand.Send("second", 20);

        Answer();

        Assert.Equal(0, VarnexBase.PendingDeltas);
        Assert.Equal(0, Sent("rollback"));
        Assert.DoesNotContain("VarnexCommand:TestDeltaCommand Incorrect Delta", ErrorLines);
    }

    /// <summary>
    /// Neither failure causes a rollback, but each still removes the expectation of its own send;
    /// the following 20 is matched correctly and the queue ends empty.
    /// </summary>
    [Theory]
    [InlineData(4007u, false)]
    [InlineData(1005u, true)]
    public void AFailureThatKeepsTheExpectationInTheOrderRuleLeavesNothingBehindForItsOwnSend(uint code, bool repeatable)
    {
        Fake.Script("first", FakeAnswer.Failure(code, repeatable: repeatable));
        Fake.Script("second", FakeAnswer.Success("{\"delta\": {\"gold\": 20}}"));
        TestDeltaCommand.Send("first", 10);
        TestDeltaCommand.Send("second", 20);

        Answer();

        Assert.Equal(new[] { "published", "success" }, TestDeltaCommand.Results);
        Assert.Equal(0, VarnexBase.PendingDeltas);
        Assert.Equal(0, Sent("rollback"));
    }

    [Fact]
    public void AChangeNobodyExpectedIsLoggedAndRolledBackWithoutAnException()
    {
        Fake.Script("first", FakeAnswer.Success("{\"delta\": {\"gold\": 10}}"));
        TestDeltaCommand.Send("first", 10);
        // The expectation is lost (as by a restart of the queue) before the answer comes.
        VarnexBase.ResetForTests();
        VarnexBase.SetSharedAssets(Tracking, ErrorCode, ResetPopups, Waiting);

        Answer();

        Assert.Contains(ErrorLines, l => l.StartsWith("VarnexBase::CheckDelta an answer carried a change that no send expected (GoldDelta)", StringComparison.Ordinal));
        Assert.Equal(1, Sent("rollback"));
        // The answer itself still counts as a success, although its change is rolled back.
        Assert.Equal(new[] { "success" }, TestDeltaCommand.Results);
    }

    [Fact]
    public void ACommandWithoutExpectationNeverTouchesTheQueue()
    {
        Fake.Script("setlocation", FakeAnswer.Success());
        TestDeltaCommand.Send("first", 10);

        VarnexSetLocation.Send("loc_forest");
        Answer();

        // The one left belongs to the unanswered "first"; the location command's success publishes
        // -1 without taking it.
        Assert.Equal(1, VarnexBase.PendingDeltas);
        Assert.Equal(new[] { -1 }, ErrorCodes);
    }

    [Fact]
    public void TheLockingCodesAreExactlyTheNine()
    {
        // Scans every code from 0 to 5999, so a code added to the rule in that range fails the
        // test just as a missing one does.
        var locking = Enumerable.Range(0, 6000).Where(VarnexBase.IsLockingError).ToArray();

        Assert.Equal(new[] { 8, 10, 11, 1006, 1009, 1010, 1011, 1014, 1017 }, locking);
    }

    private sealed class Unwritable
    {
        /// <summary>
        /// Throws as soon as the serializer reads the property, which makes the send fail midway.
        /// </summary>
        public string value => throw new InvalidOperationException("cannot be written");
    }
}
