/*
 * Checks that offers, rewards, leaderboards and warnings read through the managed wrappers match
 * what the fake library holds. Tests seed the inherited Fake with items, queue pushes on it and
 * call Pump, which delivers them to the registered handlers, so what a handler records can only be
 * asserted after Pump. Modules hand out base views; a test wraps the view's handle in Offer,
 * Reward or Leaderboard to read typed fields.
 */
using Fennick.TestFixtures.Backend;
using Varnex.Context;

namespace Game.Tests.Backend.Library;

public class ModuleTests : FakeLibraryTest
{
    private readonly Varnex.Manager<Fennick.VarnexData.PlayerDocument> m_manager;

    public ModuleTests()
    {
        // xUnit builds a new instance of the class for each test, so no two tests share this
        // manager.
        m_manager = NewManager();
    }

    [Fact]
    public void AnItemCallbackGetsAPlainViewWhoseHandleReadsAsTheItemClass()
    {
        var seen = new List<(string? Identifier, int Code, Offer.State State, ulong End, bool Cached)>();
        m_manager.GetOfferModule().GetFactory().GetOnCreateDispatcher().Register((item, cached) =>
        {
            // A mismatch throws before seen.Add runs, so the final comparison fails on a missing
            // entry even if the exception is caught on its way out of the callback.
            Assert.Equal(typeof(BaseData), item.GetType());
            var offer = new Offer(item.GetRef());
            seen.Add((Fake.Find(offer.GetRef())!.Name, offer.GetCode(), offer.GetState(), offer.GetEndTimeStamp(), cached));
        }, false);
        var item = Fake.AddItem("Offer", "xmas", ("Code", 7), ("State", 1), ("EndTimeStamp", 1_700_000_600_000UL));

        Fake.PushItemCreated(item, cached: true);
        Pump();

        Assert.Equal(new (string?, int, Offer.State, ulong, bool)[] { ("xmas", 7, Offer.State.Running, 1_700_000_600_000UL, true) }, seen);
    }

    [Fact]
    public void TwoFactoryViewsRegisterOnTheSameLibraryFactory()
    {
        var module = m_manager.GetRewardModule();
        var first = module.GetFactory();
        var second = module.GetFactory();
        var events = new List<string>();
        first.GetOnCreateDispatcher().Register((_, _) => events.Add("first"), false);
        second.GetOnRemoveDispatcher().Register((_, _) => events.Add("second"), false);
        var reward = Fake.AddItem("Reward", "daily");

        Fake.PushItemCreated(reward, false);
        Fake.PushItemRemoved(reward, false);
        Pump();

        Assert.NotSame(first, second);
        // The views are separate managed objects around one handle, which is why a create handler
        // set through one and a remove handler set through the other both hear their event.
        Assert.Equal(first.GetRef(), second.GetRef());
        Assert.Equal(new[] { "first", "second" }, events);
    }

    [Fact]
    public void ARewardFoundAgainByIdentifierReadsItsRecordAndIsClaimed()
    {
        var item = Fake.AddItem("Reward", "daily", ("Code", 3), ("Data", "{\"gold\": 20}"));

        var reward = new Reward(m_manager.GetRewardModule().GetFactory().Get("daily").GetRef());
        var data = reward.GetData<RewardRecord>()!;
        reward.Claim(true);

        Assert.Equal(20, data.gold);
        // A key the text lacks leaves its member at the default.
        Assert.Equal(-1, data.diamond);
        Assert.Equal(3, reward.GetCode());
        Assert.Equal("daily", reward.GetIdentifier());
        // Read from the fake's own item rather than through the wrapper, to show that the claim
        // reached the library.
        Assert.Equal(true, item.Get("Claimed"));
    }

    [Fact]
    public void ALeaderboardWithoutDataGivesAnEmptyTextAndWarningsArriveWithTheirCode()
    {
        Fake.AddItem("Leaderboard", "weekly", ("Name", "Weekly"), ("EndTime", 5UL));
        // The library answers null here, and the wrapper must turn that into the empty string
        // asserted below.
        Fake.Returns("Varnex_Leaderboard_GetData", (object?)null);
        var codes = new List<Warning.Code>();
        m_manager.GetWarningModule().GetOnWarningDispatcher().Register(w => codes.Add(w.GetCode()), false);
        Fake.PushWarning(10);
        Pump();

        var board = new Leaderboard(m_manager.GetLeaderboardModule().GetFactory().Get("weekly").GetRef());

        Assert.Equal("", board.GetData());
        Assert.Equal("Weekly", board.GetName());
        Assert.Equal("weekly", board.GetIdentifier());
        Assert.Equal(5UL, board.GetEndTime());
        Assert.Equal(new[] { Warning.Code.UpdateAvailable }, codes);
    }

    private sealed class RewardRecord
    {
        /// <summary>
        /// The two defaults differ so that the test can tell a parsed value (20) from a missing key
        /// (-1 stays).
        /// </summary>
        public int gold = 0;
        public int diamond = -1;
    }
}
