/*
 * Runs the leaderboard handler on a fake library whose callbacks come from a pump thread, and
 * checks what it fetches, how an answer becomes table rows and on which thread it writes. Create
 * pushes a board, Clock.Pass lets the pump deliver it and Async.InvokeActions runs the queued work
 * on the test's thread; Frame does both in that order. A fetch goes out once both the board and
 * the player data are there, and Fake.Answer replies to it with the JSON from Answer. The table,
 * the channels and the recorded writes are shared through fields that the constructor wires up.
 */
using Engine;
using Fennick.Backend;
using Fennick.Table.Ranking;
using Fennick.TestFixtures.Backend;
using Fennick.Utils;
using Fennick.VarnexData;
using SOEvents;

namespace Game.Tests.Backend.Client;

public class LeaderboardModuleHandlerTests : ClientTest
{
    /// <summary>
    /// The bracket counts 1, 2 and 7 add up to the 10 rewarded places and are used up in rank
    /// order: rank 1 falls in the first and gets 100 gold, rank 2 in the second and gets 50, and
    /// rank 51 lies past them all and gets nothing.
    /// </summary>
    private const string Rewards = """
        {"type": 0, "ratingRewards": {"Silver": {"count": 10, "rewards": [
            {"count": 1, "rewards": {"apply": {"gold": 100}}},
            {"count": 2, "rewards": {"apply": {"gold": 50}}},
            {"count": 7, "rewards": {"apply": {"gold": 10}}}]}}}
        """;

    private readonly SOEvent m_thisWeek = ConfigAsset.Create<SOEvent>();
    private readonly RankingData m_table = ConfigAsset.Create<RankingData>();
    private readonly LongEvent m_end = ConfigAsset.Create<LongEvent>();
    private readonly BoolEvent m_inProgress = ConfigAsset.Create<BoolEvent>();
    private readonly LeaderboardModuleHandler.LeaderboardData m_weekly;
    /// <summary>
    /// Compared with the recorded thread ids, so it must be taken on the thread that also drains
    /// the actions.
    /// </summary>
    private readonly int m_mainThread = Environment.CurrentManagedThreadId;

    // Every write of main-thread state the handler makes, with the thread it ran on.
    private readonly List<(string What, int Thread)> m_writes = new();

    /// <summary>
    /// The handler is wired while its scene object is inactive, so its fields are set before it
    /// wakes, and it is given to the client before the client starts. The hooks on the table and
    /// channels record every kind of write the tests look at.
    /// </summary>
    public LeaderboardModuleHandlerTests()
    {
        m_table.m_Data = new List<RankingRowData>();
        // The interval is given in seconds, while timestamps are in milliseconds: 60 here is the
        // 60_000 of the refresh tests.
        m_table.SetRefreshTime(60);
        m_weekly = new LeaderboardModuleHandler.LeaderboardData
        {
            m_Type = ELeaderboardType.Weekly,
            m_Data = m_table,
            m_EndTimestamp = m_end,
            m_RequestInProgress = m_inProgress,
            m_MemberCount = 50,
        };
        m_table.m_OnClear = () => Wrote("clear");
        m_table.m_OnElementAdd = _ => Wrote("add");
        m_table.m_OnSort = () => Wrote("sort");
        m_table.m_ScrollTo = _ => Wrote("scroll");
        m_table.m_AddedPlayerFooter = _ => Wrote("footer");
        m_table.m_LeaderboardEnd = _ => Wrote("end time");
        m_end.Register(() => Wrote("end channel"));
        m_inProgress.Register(() => Wrote("in progress"));

        var handlers = new SceneObject("ModuleHandlers");
        handlers.SetActive(false);
        var leaderboards = handlers.AddComponent<LeaderboardModuleHandler>();
        leaderboards.m_VarnexVariable = Variable;
        leaderboards.m_PlayerDataReceived = PlayerDataReceived;
        leaderboards.m_RequestThisWeekLeaderboard = m_thisWeek;
        leaderboards.m_Leaderboards = [m_weekly];
        handlers.SetActive(true);
        Client.m_ModuleHandlers = handlers;
        Allowed.value = true;
        StartClient();
        // Drops what the setup itself wrote, so the list holds just the writes of the test.
        m_writes.Clear();
    }

    private void Wrote(string what) => m_writes.Add((what, Environment.CurrentManagedThreadId));

    /// <summary>
    /// Filtered anew from the fake's sends at each access, so a count taken after an action
    /// includes the sends it caused.
    /// </summary>
    private IReadOnlyList<FakeSend> Fetches => Fake.Sends.Where(s => s.EntryPoint == "Varnex_Commands_GetLeaderboard_SendWith").ToArray();

    /// <summary>
    /// Queues a board that ends one day, 86_400_000 ms, after the fake's clock. The handler learns
    /// of it only after a Clock.Pass and a drain.
    /// </summary>
    private FakeObject Create(string id = "lb-week")
    {
        var item = Fake.AddItem("Leaderboard", id, ("Name", "weekly"), ("Data", Rewards), ("EndTime", Fake.ClockMillis + 86_400_000));
        Fake.PushItemCreated(item, cached: false);
        return item;
    }

    /// <summary>
    /// Five members, of which two may be shown: k51 lies beyond the 50 requested places, kneg has a
    /// negative score and knone has no rank. Bee is listed before Ace so that the rows have to be
    /// sorted by rank. The player's rank is put in by Replace because the JSON is full of braces.
    /// </summary>
    private static string Answer(int playerRank) => """
        {"lid": "lb-week",
         "cp": {"rank": PLAYER_RANK, "id": "me", "nick": "Me", "score": 5, "wins": 1, "loses": 1, "lvl": 9, "crest": "3"},
         "members": {
            "k2": {"rank": 2, "nick": "Bee", "score": 80, "wins": 3, "loses": 4, "lvl": 12, "crest": "1"},
            "k1": {"rank": 1, "nick": "Ace", "score": 90, "wins": 5, "loses": 0, "lvl": 20, "crest": "2"},
            "k51": {"rank": 51, "nick": "Far", "score": 1, "wins": 0, "loses": 1, "lvl": 1, "crest": "0"},
            "kneg": {"rank": 3, "nick": "Neg", "score": -1, "wins": 0, "loses": 0, "lvl": 1, "crest": "0"},
            "knone": {"nick": "None", "score": 1}}}
        """.Replace("PLAYER_RANK", playerRank.ToString(System.Globalization.CultureInfo.InvariantCulture), StringComparison.Ordinal);

    /// <summary>
    /// The pump has to go first: its callbacks queue the actions that the drain then runs. In the
    /// reverse order the work would wait for the next frame.
    /// </summary>
    private void Frame()
    {
        Clock.Pass();
        Async.InvokeActions();
    }

    /// <summary>
    /// Board and player data can arrive in either order, and whichever comes second must trigger
    /// the one fetch. The test splits the frame into its two halves to see that the pump's half
    /// alone changes nothing.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ACreatedLeaderboardIsFetchedOnceThePlayerDataIsThereAndItsAnswerFillsTheTableOnTheMainThread(bool dataFirst)
    {
        if (dataFirst)
        {
            PlayerDataReceived.value = true;
        }
        var item = Create();
        Clock.Pass();
        // The pump has read the item; nothing of the entry or its table has changed on that thread.
        Assert.Null(m_weekly.m_VarnexId);
        Assert.Empty(Fetches);
        Async.InvokeActions();
        if (!dataFirst)
        {
            Assert.Empty(Fetches);
            // No drain follows, so the fetch must be sent directly from this channel's change.
            PlayerDataReceived.value = true;
        }

        var fetch = Assert.Single(Fetches);
        // The first argument is skipped; the 50 is the entry's m_MemberCount.
        Assert.Equal(new object?[] { item.Handle, 0, 50, true, true }, fetch.Args[1..]);
        Assert.Equal(m_mainThread, fetch.ThreadId);
        // The timestamp is set when the request is sent, not when its answer comes, so the refresh
        // interval counts from the send.
        Assert.Equal((long)Fake.ClockMillis, m_table.m_LastUpdateTimestamp);
        Assert.True(m_inProgress.value);

        Fake.Answer(fetch, FakeAnswer.Success(Answer(51)));
        Clock.Pass();
        // The answer has reached the pump thread but has not been drained, so the table is still
        // empty and the request still counts as in progress.
        Assert.Equal(0, m_table.count);
        Assert.True(m_inProgress.value);
        Async.InvokeActions();

        Assert.Equal(["k1", "k2"], m_table.data!.Select(r => r.m_Id.value));
        Assert.Equal([0, 1], m_table.data!.Select(r => r.m_Order.value));
        var second = m_table[1];
        // The total is wins plus losses, 3 + 4 = 7, and the m_Rank column carries the level 12,
        // not the place; the place is in m_Order, counted from zero.
        Assert.Equal(("Bee", 3, 7, 80L, 12, "1", 50L), (second.m_RowName.value, second.m_Won.value, second.m_Total.value, second.m_Score.value,
            second.m_Rank.value, second.m_CrestId.value, second.m_Reward.value!.rewards!.apply!.gold!.Value));
        Assert.Equal(100L, m_table[0].m_Reward.value!.rewards!.apply!.gold!.Value);
        var footer = m_table.footer!;
        // The order column shows the order plus one: the player's place.
        Assert.Equal(("me", 50, true), (footer.m_Id.value, footer.m_Order.value, footer.m_Active.value));
        // Place 51 is outside the 10 rewarded places.
        Assert.Null(footer.m_Reward.value);
        Assert.Equal((long)Fake.ClockMillis + 86_400_000, m_end.value);
        Assert.False(m_inProgress.value);

        // The library's callbacks ran on the pump thread; every write the handler made ran on this one.
        Assert.Contains(Fake.Deliveries, d => d.Kind == "ItemCreated" && d.ThreadId != m_mainThread);
        Assert.Contains(Fake.Deliveries, d => d.Kind == "CommandSuccess" && d.ThreadId != m_mainThread);
        // Assert.All passes on an empty list, so this first makes sure that writes were recorded
        // at all.
        Assert.Contains(m_writes, w => w.What == "footer");
        Assert.All(m_writes, w => Assert.Equal(m_mainThread, w.Thread));
    }

    /// <summary>
    /// With rank 2 the player's place is already a row, so the table scrolls to it in place of
    /// adding a footer. The row marked active is k2, although the player's id in the answer is
    /// "me": the match goes by place, not by key.
    /// </summary>
    [Fact]
    public void APlayerAmongTheShownPlacesIsScrolledToAndGetsNoFooter()
    {
        PlayerDataReceived.value = true;
        Create();
        Frame();
        var scrolled = -1;
        // Replaces the recording hook from the constructor; -1 stays if no scroll happens.
        m_table.m_ScrollTo = p => scrolled = p;

        Fake.Answer(Fetches.Single(), FakeAnswer.Success(Answer(2)));
        Frame();

        Assert.Equal(2, scrolled);
        Assert.Null(m_table.footer);
        Assert.Equal([false, true], m_table.data!.Select(r => r.m_Active.value));
    }

    [Fact]
    public void MemberKeysAndNicknamesAreLoggedAtDebugLevelOnly()
    {
        PlayerDataReceived.value = true;
        Create();
        Frame();
        Fake.Answer(Fetches.Single(), FakeAnswer.Success(Answer(51)));
        Frame();

        var line = Assert.Single(LogLines.Lines, l => l.message.StartsWith("Key k1;", StringComparison.Ordinal));
        Assert.Equal("Key k1; Player Ace; Score: 90; W/L: 5/0 Rank1 Level:20", line.message);
        Assert.Equal(LogLevel.Debug, line.level);
        // Names and keys identify players, so no line above debug level may hold them.
        Assert.DoesNotContain(LogLines.Lines, l => l.level > LogLevel.Debug && (l.message.Contains("Ace", StringComparison.Ordinal) || l.message.Contains("k1", StringComparison.Ordinal)));
    }

    /// <summary>
    /// The interval must be exceeded, not just reached: at exactly 60_000 ms the table may not
    /// refresh yet, at 60_001 it may.
    /// </summary>
    [Theory]
    [InlineData(60_001, true)]
    [InlineData(60_000, false)]
    [InlineData(0, false)]
    public void TheTableRefreshesOnlyOnceItsIntervalHasPassed(long sinceLastFetch, bool expected)
    {
        m_table.m_LastUpdateTimestamp = (long)Fake.ClockMillis - sinceLastFetch;

        Assert.Equal(expected, m_table.CanRefresh());
    }

    [Fact]
    public void ARequestForThisWeeksBoardsWithinTheIntervalSendsNothingAndAfterItFetchesAgain()
    {
        PlayerDataReceived.value = true;
        Create();
        Frame();
        Assert.Single(Fetches);

        // The clock has not moved since the first fetch, so the raise falls within the interval.
        // The send would happen during Raise, so no frame is needed before counting.
        m_thisWeek.Raise();
        Assert.Single(Fetches);

        Fake.ClockMillis += 60_001;
        m_thisWeek.Raise();
        Assert.Equal(2, Fetches.Count);
    }

    /// <summary>
    /// The answer arrives after its board was removed, so its id lb-week no longer matches an
    /// active entry: it is logged and the table stays empty.
    /// </summary>
    [Fact]
    public void ARemovedLeaderboardIsNoLongerFetchedAndAnAnswerForAnUnknownBoardOnlyLogs()
    {
        PlayerDataReceived.value = true;
        var item = Create();
        Frame();
        var fetch = Fetches.Single();
        Fake.PushItemRemoved(item, cached: false);
        Frame();
        Assert.False(m_weekly.active);

        Fake.Answer(fetch, FakeAnswer.Success(Answer(51)));
        Frame();

        Assert.Contains("Received leaderboard data that wasn't setup in inspector", Lines);
        Assert.Equal(0, m_table.count);
        // Moves past the interval, so that the missing second fetch is due to the removal and not
        // to the refresh limit.
        Fake.ClockMillis += 60_001;
        m_thisWeek.Raise();
        Assert.Single(Fetches);
    }

    [Fact]
    public void ASurvivalScorePacksTheKillsAboveTheSplitOffset()
    {
        // The packed score is kills times the offset plus the points, so 3 * offset + 42 must come
        // apart into 3 kills and 42 points. The row id is the rank.
        var member = new LeaderboardResponse.LeaderboardMember { rank = 4, score = 3 * LeaderboardModuleHandler.s_SplitOffset + 42 };

        var row = LeaderboardModuleHandler.CreateRankingRow("k", member, null, ELeaderboardType.SurvivalWeekly, null);

        Assert.Equal((3L, 42L, 4), (row.m_Kills.value, row.m_Score.value, row.rowId));
    }
}
