/*
 * Follows a ranking board from its data asset to what the views draw. Answer builds a server
 * response, Fill passes it through LeaderboardModuleHandler into the shared m_Data, and the views
 * made by Table and FooterView react to that asset. Other tests work on the data alone, on the
 * chooser for last week's boards, or on the simulator. Elapsed time is simulated by moving the
 * fixed clock by hand.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Fennick;
using Fennick.Backend;
using Fennick.Game.Utils;
using Fennick.Table;
using Fennick.Table.Ranking;
using Fennick.VarnexData;
using Game.Tests.Data;
using Game.Tests.Events;
using Game.Tests.UI;
using SOEvents;
using SOEvents.UI;
using Member = Fennick.VarnexData.LeaderboardResponse.LeaderboardMember;

namespace Game.Tests.UI.Tables.Ranking;

/// <summary>The ranking table's throttle and footer, its list, footer and row views, and last week's board chooser.</summary>
public sealed class RankingViewTests : IDisposable
{
    private readonly HeadlessHost m_Host = new();
    /// <summary>
    /// Starts at 1,000,000 ms, far enough from a last refresh of 0 that a new board counts as due.
    /// </summary>
    private readonly FixedClock m_Clock = FixedClock.Install(1_000_000);
    private readonly RankingData m_Data = ConfigAsset.Create<RankingData>("Weekly");
    private readonly StringEvent m_PersonalId = ConfigAsset.Create<StringEvent>("PersonalId");

    public void Dispose() => m_Host.Reset();

    [Fact]
    public void ABoardMayBeAskedForAtOnceThenOnlyWhenMoreThanTheRefreshTimeHasPassed()
    {
        m_Data.SetRefreshTime(60);
        m_Data.RunLoadHooks();
        Assert.Equal(60_000, m_Data.m_RefreshTimeMiliSeconds);
        Assert.True(m_Data.CanRefresh());

        m_Data.SetLastRefreshTimeStamp(m_Clock.now);
        m_Clock.now += 30_000;
        Assert.False(m_Data.CanRefresh());
        // Exactly 60,000 ms have now passed and the answer is still no, because the elapsed time
        // must exceed the refresh time. One more millisecond is enough.
        m_Clock.now += 30_000;
        Assert.False(m_Data.CanRefresh());
        m_Clock.now += 1;
        Assert.True(m_Data.CanRefresh());
    }

    [Fact]
    public void TheRefreshTimeInSecondsBecomesMillisecondsWhenTheAssetLoads()
    {
        // Created without initialization, so the seconds can be set before the load hooks run, as
        // with an asset read from storage.
        var loaded = (RankingData)ConfigAsset.CreateUninitialized(typeof(RankingData), "Loaded");
        loaded.m_RefreshTimeSeconds = 45;
        loaded.RunLoadHooks();

        Assert.Equal(45_000, loaded.m_RefreshTimeMiliSeconds);
        // The load hooks also have to leave a usable row list and a last update of 0, so that the
        // first request is allowed.
        Assert.NotNull(loaded.data);
        Assert.Equal(0, loaded.m_LastUpdateTimestamp);
    }

    [Fact]
    public void ASecondMemberOnAPlaceTakesItsFiguresAndKeepsTheFirstOnesIdCrestAndMark()
    {
        // The row id, 3, stands for the place. Two members with the same id compete for one row.
        var first = new RankingRowData(3) { m_Active = { value = true } };
        first.SetValues("p1", "Ann", 1, 2, 5, 10, 4, "crest_a", null);
        m_Data.Add(first, false, true);
        var second = new RankingRowData(3);
        second.SetValues("p2", "Bob", 7, 9, 6, 99, 8, "crest_b", null);

        // The second member is merged into the existing row object, so the count stays 1 and the
        // asserts look at first.
        m_Data.Add(second, true, true);

        Assert.Equal(1, m_Data.count);
        // Name, won, total, score and rank come from the second member. Id, crest and active mark
        // stay with the first, and so do the kills, at 5.
        Assert.Equal(("p1", "Bob", 7, 9, 5L, 99L, 8, "crest_a", true), (first.m_Id.value, first.m_RowName.value, first.m_Won.value,
            first.m_Total.value, first.m_Kills.value, first.m_Score.value, first.m_Rank.value, first.m_CrestId.value, first.m_Active.value));
    }

    // ----- views

    private static Text Label(SceneObject parent, string name)
    {
        var obj = UiKit.RectObject(name, parent.transform);
        return obj.AddComponent<Text>();
    }

    private SceneObject RowTemplate(string name, bool withPersonalId)
    {
        // Stays inactive because it serves as a pool template; callers that use the row directly
        // have to activate it.
        var row = UiKit.Inactive(name, rect: true);
        var component = row.AddComponent<RankingRow>();
        var place = Label(row, "Place");
        component.m_Order = place.sceneObject.AddComponent<OrderCollumn>();
        component.m_Order.m_Display = place;
        var nameText = Label(row, "Name");
        component.m_PlayerName = nameText.sceneObject.AddComponent<StringCollumn>();
        component.m_PlayerName.m_Display = nameText;
        var battles = Label(row, "Battles");
        component.m_Battles = battles.sceneObject.AddComponent<ProgressAmmountCollumn>();
        component.m_Battles.m_Display = battles;
        var score = Label(row, "Score");
        component.m_Score = score.sceneObject.AddComponent<LongColumn>();
        component.m_Score.m_Display = score;
        var crest = UiKit.RectObject("Crest", row.transform);
        crest.AddComponent<Image>();
        // A row has two crest displays: this one loads a sprite by id, and the one below shows the
        // player's own crest. Only one of them is meant to be visible.
        component.m_Crest = crest.AddComponent<SpriteLoaderCollumn>();
        var own = UiKit.RectObject("OwnCrest", row.transform);
        own.AddComponent<Image>();
        component.m_CrestEventDisplay = own.AddComponent<SpriteEventDisplay>();
        // Without this event a row cannot tell which member is the player, so it falls back to the
        // loaded crest.
        if (withPersonalId)
            component.m_PersonalID = m_PersonalId;
        return row;
    }

    private (RankingTable table, SceneObjectPool pool, RankingRow footer) Table(bool withPersonalId = true)
    {
        // Holds everything back until the pool, the data and the footer are in place, so the
        // table's first enable sees a complete setup.
        var root = UiKit.Inactive("Board", rect: true);
        var container = UiKit.RectObject("Rows", root.transform);
        var pool = root.AddComponent<SceneObjectPool>().Set("m_Container", container.transform)
            .Set("m_ObjectTemplate", RowTemplate("Row", withPersonalId)).Set("m_BufferSize", 10);
        var footer = RowTemplate("Footer", withPersonalId);
        footer.transform.SetParent(root.transform, false);
        // The footer starts active, so finding it hidden later proves that the table did it.
        footer.SetActive(true);
        var table = root.AddComponent<RankingTable>();
        table.m_Data = m_Data;
        table.m_RowHeight = 40;
        table.m_FooterRow = footer.GetComponent<RankingRow>();
        // The editor would call this hook itself; here it is called by hand, after the fields are
        // set and before the table is enabled.
        table.OnValidate();
        root.SetActive(true);
        return (table, pool, table.m_FooterRow!);
    }

    private static LeaderboardResponse Answer(int players, int playerPlace, string playerNick = "Me")
    {
        // Scores are 1000 minus the place, so ranking by score and by place agree.
        var answer = new LeaderboardResponse { lid = "weekly", members = new() };
        for (int place = 1; place <= players; place++)
            answer.members["k" + place] = new Member { rank = place, score = 1000 - place, wins = place, loses = 1, nick = "Member" + place, id = "k" + place, lvl = 3 };
        answer.cp = new Member { rank = playerPlace, score = 5, wins = 1, loses = 2, nick = playerNick, id = "me", lvl = 1 };
        // A player within the list replaces the member on that place, so the count holds:
        // Answer(8, 4) gives k1 to k3, me, and k5 to k8. Beyond the list the player is only in cp,
        // as in Answer(3, 150).
        if (playerPlace <= players)
        {
            answer.members.Remove("k" + playerPlace);
            answer.members["me"] = answer.cp;
        }
        return answer;
    }

    private void Fill(LeaderboardResponse answer, int memberCount)
    {
        var handler = UiKit.Inactive("Handler").AddComponent<LeaderboardModuleHandler>();
        // Calls the parser directly on an inactive handler, so no client or request is involved.
        handler.ParseLeaderboard(answer, new LeaderboardModuleHandler.LeaderboardData { m_Data = m_Data, m_MemberCount = memberCount }, 5, null);
    }

    private static bool Shown(SceneComponent row) => row.sceneObject.activeSelf;

    /// <summary>A footer view of its own over the data, enabled now; its row object.</summary>
    private SceneObject FooterView()
    {
        var footerView = UiKit.Inactive("FooterView");
        var separate = RowTemplate("SeparateFooter", true);
        // The row starts visible, so the footer view has to hide it itself when there is no footer
        // data.
        separate.SetActive(true);
        var footerComponent = footerView.AddComponent<RankingTableFooter>();
        footerComponent.m_Data = m_Data;
        footerComponent.m_FooterRow = separate.GetComponent<RankingRow>();
        footerView.SetActive(true);
        return separate;
    }

    [Fact]
    public void APlayerAmongTheListedPlacesIsScrolledToAndBothFootersStayHidden()
    {
        var (table, pool, footer) = Table();
        var separate = FooterView();
        // Starts at -1, a value no place can have, so a missing scroll request would show.
        int scrolled = -1;
        m_Data.m_ScrollTo += p => scrolled = p;

        Fill(Answer(8, 4), 100);

        // The request carries the place counted from one, 4, and not the row index 3.
        Assert.Equal(4, scrolled);
        Assert.Equal(8, pool.activeCount);
        Assert.Null(m_Data.footer);
        Assert.False(Shown(footer));
        Assert.False(Shown(separate.GetComponent<RankingRow>()!));
        Assert.NotNull(table);
    }

    [Fact]
    public void APlayerPastTheListedPlacesGetsTheFooterInBothViewsAndClearingHidesBoth()
    {
        var (_, _, footer) = Table();
        // Place 150 lies outside the three listed members, so the player needs a footer row.
        Fill(Answer(3, 150), 3);
        Assert.True(Shown(footer));
        Assert.Equal("Me", footer.m_PlayerName!.m_Display!.text);
        Assert.Equal("150", footer.m_Order!.m_Display!.text);

        // A footer view enabled later shows the row already there.
        var separate = FooterView();
        Assert.True(separate.activeSelf);

        m_Data.Clear();

        Assert.False(Shown(footer));
        Assert.False(separate.activeSelf);
        Assert.Null(m_Data.footer);
    }

    [Fact]
    public void AShortBoardKeepsTheHeightOfTheLeastRowCount()
    {
        var (table, pool, _) = Table();
        table.m_ResizeType = RankingTable.EResizeType.Container;

        Fill(Answer(2, 1), 100);

        Assert.Equal(2, pool.activeCount);
        // Two rows would need 80, but the container keeps room for five: 5 * 40 is 200.
        Assert.Equal(5 * 40f, ((RectTransform)pool.container).sizeDelta.Y);
    }

    [Fact]
    public void TheOwnRowShowsThePlayersCrestAndWithoutAPersonalIdEveryRowShowsTheLoadedCrest()
    {
        m_PersonalId.SetValue("me");
        var (_, pool, _) = Table();
        Fill(Answer(3, 2), 100);
        var rows = Enumerable.Range(0, pool.activeCount).Select(i => pool.GetEntry(i).GetComponent<RankingRow>()!).ToList();
        // Pool entries need not be in place order, so the rows are sorted by id first. The player
        // is second, and the two arrays are opposites: each row shows exactly one crest.
        Assert.Equal(new[] { false, true, false }, rows.OrderBy(r => r.m_Data!.m_RowId).Select(r => r.m_CrestEventDisplay!.sceneObject.activeSelf));
        Assert.Equal(new[] { true, false, true }, rows.OrderBy(r => r.m_Data!.m_RowId).Select(r => r.m_Crest!.sceneObject.activeSelf));

        // The second board uses the same data asset, so the rows and the first scene are cleared
        // before it is built.
        m_Data.Clear();
        m_Host.Reset();
        var (_, plain, _) = Table(withPersonalId: false);
        Fill(Answer(3, 2), 100);
        Assert.All(Enumerable.Range(0, plain.activeCount), i => Assert.True(plain.GetEntry(i).GetComponent<RankingRow>()!.m_Crest!.sceneObject.activeSelf));
    }

    [Fact]
    public void ARowBindsNameBattlesAndScoreAndAsksForItsPlayersData()
    {
        var request = ConfigAsset.Create<StringEvent>();
        var (_, pool, _) = Table();
        Fill(Answer(1, 5), 1);
        var row = pool.GetEntry(0).GetComponent<RankingRow>()!;
        row.m_RequestData = request;

        // One win and one loss make two battles, shown as 1/2, and the score on place 1 is 1000 -
        // 1 = 999.
        Assert.Equal(("1", "Member1", "1/2", "999"), (row.m_Order!.m_Display!.text, row.m_PlayerName!.m_Display!.text, row.m_Battles!.m_Display!.text,
            row.m_Score!.m_Display!.text));
        row.RequestData();
        Assert.Equal("k1", request.value);

        // Changing the data after binding must reach the label without filling the board again.
        m_Data[0].m_Score.value = 1234;
        Assert.Equal("1234", row.m_Score.m_Display.text);
    }

    [Fact]
    public void ANicknameWithColourMarkupIsDrawnAsPlainTextInRowsAndFooter()
    {
        // Drawn as rich text, the tag would vanish and the name would be fully transparent.
        const string markup = "<color=#00000000>Ghost</color>";
        var (_, pool, footer) = Table();
        var answer = Answer(2, 40, markup);
        // One nickname reaches a list row through k2 and the other reaches the footer through the
        // player on place 40, so both paths are checked.
        answer.members!["k2"].nick = markup;

        Fill(answer, 2);

        var row = Enumerable.Range(0, pool.activeCount).Select(i => pool.GetEntry(i).GetComponent<RankingRow>()!).Single(r => r.m_Id == "k2");
        foreach (var text in new[] { row.m_PlayerName!.m_Display!, footer.m_PlayerName!.m_Display! })
        {
            Assert.False(text.supportRichText);
            // The markup is neither stripped nor altered; only its interpretation is switched off.
            Assert.Equal(markup, text.text);
        }
    }

    // ----- last week's boards

    private (LastWeekLeaderboardDisplay display, BoolEvent[] active, SceneObject frame) LastWeek(params RankingData[] boards)
    {
        // Handed back inactive, because each activation counts as one turn of the chooser.
        var obj = UiKit.Inactive("LastWeek");
        var frame = UiKit.Inactive("Frame");
        var display = obj.AddComponent<LastWeekLeaderboardDisplay>();
        var active = boards.Select(_ => ConfigAsset.Create<BoolEvent>()).ToArray();
        display.m_Leaderboards = boards.Select((b, i) => new LastWeekLeaderboardDisplay.LeaderboardDataPair { m_Active = active[i], m_Data = b }).ToList();
        display.m_Frame = frame;
        return (display, active, frame);
    }

    private static RankingData Board(int rows)
    {
        var board = ConfigAsset.Create<RankingData>();
        for (int i = 1; i <= rows; i++)
            board.Add(new RankingRowData(i), false, true);
        return board;
    }

    /// <summary>
    /// The expected numbers are the index of the active board at each opening, with -1 for none.
    /// Two filled boards alternate, a board without rows is passed over, and with no rows at all
    /// the frame stays hidden.
    /// </summary>
    [Theory]
    [InlineData(2, 2, new[] { 0, 1, 0, 1 })]
    [InlineData(0, 3, new[] { 1, 1, 1 })]
    [InlineData(4, 0, new[] { 0, 0, 0 })]
    [InlineData(0, 0, new[] { -1, -1 })]
    public void LastWeeksBoardsTakeTurnsAmongThoseWithRows(int first, int second, int[] expected)
    {
        var (display, active, frame) = LastWeek(Board(first), Board(second));

        var picked = new List<int>();
        var frames = new List<bool>();
        foreach (var _ in expected)
        {
            display.sceneObject.SetActive(true);
            // Finds the first channel that is true, so a result of 1 also proves that the flag
            // from the turn before was cleared.
            picked.Add(Array.FindIndex(active, a => a.value));
            frames.Add(frame.activeSelf);
            display.sceneObject.SetActive(false);
        }

        Assert.Equal(expected, picked);
        Assert.Equal(expected.Select(e => e >= 0), frames);
        // The turn moves on at each opening, also when a board was passed over or none had rows:
        // three openings leave the index odd. Parity is enough with two boards.
        Assert.Equal(expected.Length % 2, display.priorityIndex % 2);
    }

    [Fact]
    public void TheSimulatorAddsUpdatesAndRemovesRowsAndRemovingBeforeAnyAddDoesNothing()
    {
        var obj = UiKit.Inactive("Simulator");
        var simulator = obj.AddComponent<RankingDataSimulator>();
        simulator.m_Data = m_Data;
        obj.SetActive(true);

        simulator.Remove();
        simulator.UpdateLine();
        Assert.Equal(0, m_Data.count);

        // Two adds must land on different places, since rows with the same id would merge into
        // one.
        simulator.Add();
        simulator.Add();
        simulator.UpdateLine();
        Assert.Equal(2, m_Data.count);
        // The simulated figures vary, so the test checks a range; both ends count as inside.
        Assert.All(m_Data.data!, r => Assert.InRange(r.m_Total.value, 50, 99));

        simulator.Remove();
        simulator.Remove();
        // One removal more than there are rows, to show that an emptied board is handled like one
        // that was never filled.
        simulator.Remove();
        Assert.Equal(0, m_Data.count);
    }
}
