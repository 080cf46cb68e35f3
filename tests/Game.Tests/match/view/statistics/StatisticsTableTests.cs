/*
 * Checks the scoreboard tables and their container without a server, by adding rows and feeding
 * hand-built team messages. The cases cover sorting, the running total of a side, updating a row
 * that exists, moving the player's side onto the default table, and players or sides that cannot
 * be found. A message carries absolute values while the total moves by the difference, and several
 * tests turn on that distinction. Each test works on its own fixture, and the host is reset
 * afterwards.
 */
using Engine;
using Fennick;
using FB = Fennick.FlatBuffers;
using static Game.Tests.Match.View.Statistics.ScoreboardFixture;

namespace Game.Tests.Match.View.Statistics;

public sealed class StatisticsTableTests : IDisposable
{
    private readonly HeadlessHost m_Host = new();
    private readonly ScoreboardFixture m_Board = new();

    public void Dispose() => m_Host.Reset();

    private StatisticsData Red => m_Board.RedTable;

    /// <summary>
    /// Rows 3 and 7 tie at 250, so the lower id comes first, and row 5 with 100 is last. The total
    /// stays 0 although the rows hold 600 points, because the score a new row arrives with is not a
    /// change.
    /// </summary>
    [Fact]
    public void RowsSortByScoreDescendingThenByRowId()
    {
        m_Board.Container.Add(FB.TeamType.Red, Row(5, score: 100));
        m_Board.Container.Add(FB.TeamType.Red, Row(7, score: 250));
        m_Board.Container.Add(FB.TeamType.Red, Row(3, score: 250));

        Assert.Equal([3, 7, 5], Order(Red));
        Assert.Equal(0, Red.GetTotalScore());
    }

    [Fact]
    public void AKillOnlyEntryLeavesScoreTotalAndOrder()
    {
        m_Board.Container.Add(FB.TeamType.Red, Row(1));
        m_Board.Container.Add(FB.TeamType.Red, Row(2));
        m_Board.Container.UpdateData([Stats(FB.TeamType.Red, new Entry(2, Score: 50))]);
        // The counter is attached after the score message, so that message's sort is not in it.
        // The kills-only message must leave it at 0, with the total still 50 and row 2 still
        // ahead.
        int sorts = 0;
        Red.m_OnSort += () => sorts++;

        m_Board.Container.UpdateData([Stats(FB.TeamType.Red, new Entry(1, Kill: 4))]);

        var row = Red.Find(1)!;
        Assert.Equal((4, 0L, 50L, 0), (row.m_Kill.value, row.m_Score.value, Red.GetTotalScore(), sorts));
        Assert.Equal([2, 1], Order(Red));
    }

    [Fact]
    public void ScoreUpdatesMoveTheSideTotalByTheirChange()
    {
        m_Board.Container.Add(FB.TeamType.Blue, Row(4));
        var totals = new List<long>();
        m_Board.BlueTable.m_TotalScore.Register(() => totals.Add(m_Board.BlueTable.GetTotalScore()));

        // The first message takes the total from 0 to 40. The second says 25, a change of -15, so
        // the total becomes 25 and not 65. Kills, deaths and spottings are absent from the second
        // message and keep their values.
        m_Board.Container.UpdateData([Stats(FB.TeamType.Blue, new Entry(4, Score: 40, Kill: 1, Death: 2, Spottings: 3))]);
        m_Board.Container.UpdateData([Stats(FB.TeamType.Blue, new Entry(4, Score: 25))]);

        Assert.Equal([40L, 25L], totals);
        var row = m_Board.BlueTable.Find(4)!;
        Assert.Equal((1, 2, 3, 25L), (row.m_Kill.value, row.m_Death.value, row.m_Mark.value, row.m_Score.value));
        Assert.Equal(0, Red.GetTotalScore());
    }

    [Fact]
    public void AnExistingRowIsUpdatedInPlaceAndItsScoreChangeCounts()
    {
        var first = Row(9, score: 0);
        m_Board.Container.Add(FB.TeamType.Red, first);
        var again = Row(9, score: 30);
        again.m_PlayerName.value = "Renamed";
        again.m_PlayerSquadName.value = "Squad";
        again.m_Alive.value = true;

        // Adding an id that is already present copies values into the existing row object, so
        // listeners on it stay valid. The step from 0 to 30 counts towards the total, unlike the
        // score of a new row.
        m_Board.Container.Add(FB.TeamType.Red, again);

        Assert.Same(first, m_Board.Container.FindRow(FB.TeamType.Red, 9));
        Assert.Equal(("Renamed", 30L, true, 30L), (first.m_PlayerName.value, first.m_Score.value, first.m_Alive.value, Red.GetTotalScore()));
        // The squad name is not among the values copied, so the existing row keeps its null.
        Assert.Null(first.m_PlayerSquadName.value);
    }

    [Fact]
    public void ThePlayersSideMovesOntoTheDefaultTableUntilCleared()
    {
        m_Board.Container.SetPlayerTable(FB.TeamType.Red);
        Assert.Equal((FB.TeamType.Red, FB.TeamType.Blue), (Red.GetTeamId(), m_Board.BlueTable.GetTeamId()));

        // Red is the default side, so making Blue the player's team swaps the two team ids. Rows
        // and messages for Blue then land in RedTable, which is why the 10 points are looked for
        // there.
        m_Board.Container.SetPlayerTable(FB.TeamType.Blue);
        m_Board.Container.Add(FB.TeamType.Blue, Row(1));
        m_Board.Container.UpdateData([Stats(FB.TeamType.Blue, new Entry(1, Score: 10))]);

        Assert.Equal((FB.TeamType.Blue, FB.TeamType.Red), (Red.GetTeamId(), m_Board.BlueTable.GetTeamId()));
        Assert.Equal(10, Red.GetTotalScore());
        Assert.Equal(1, Red.count);

        m_Board.Container.Clear();
        // Clear undoes the swap as well as emptying the rows, so the next match starts from the
        // original sides.
        Assert.Equal((FB.TeamType.Red, FB.TeamType.Blue, 0, 0), (Red.GetTeamId(), m_Board.BlueTable.GetTeamId(), Red.count, Red.data!.Count));
    }

    [Fact]
    public void ASideWithoutATableIsReportedAndChangesNothing()
    {
        // With Blue's table gone, the swap has no partner. It has to log an error and leave Red's
        // team id alone, and the Add and UpdateData calls after it must pass without throwing.
        m_Board.Container.m_Teams = [Red];
        using var log = Log.Capture();

        m_Board.Container.SetPlayerTable(FB.TeamType.Blue);
        m_Board.Container.Add(FB.TeamType.Blue, Row(1));
        m_Board.Container.UpdateData([Stats(FB.TeamType.Blue, new Entry(1, Score: 10))]);

        Assert.Contains(log.Errors, l => l.message == "SetPlayerTable::One or both tables are null");
        Assert.Equal(FB.TeamType.Red, Red.GetTeamId());
        Assert.Null(m_Board.Container.FindRow(FB.TeamType.Blue, 1));
    }

    [Fact]
    public void ReplayingMarksEveryRowOfTheAccountAndResetsForTheNextMatch()
    {
        m_Board.Container.Add(FB.TeamType.Red, Row(1, "same"));
        m_Board.Container.Add(FB.TeamType.Red, Row(2, "same"));
        m_Board.Container.Add(FB.TeamType.Red, Row(3, "other"));
        m_Board.Container.Add(FB.TeamType.Blue, Row(4, "same"));

        // The row with id 2 leads to its account, and both Red rows of that account are marked.
        // Row 4 has the same account but is on Blue, so it stays unmarked.
        m_Board.Container.SetReplaying(FB.TeamType.Red, 2, true);

        Assert.Equal([true, true, false], Red.data!.OrderBy(r => r.m_RowId).Select(r => r.m_Replaying.value));
        Assert.False(m_Board.BlueTable.Find(4)!.m_Replaying.value);
        m_Board.Container.ResetReplay();
        Assert.DoesNotContain(Red.data!, r => r.m_Replaying.value);
    }

    [Fact]
    public void UpdatesForAPlayerWithoutARowAreSkippedAndLogged()
    {
        m_Board.Container.Add(FB.TeamType.Red, Row(1));
        using var log = Log.Capture();

        m_Board.Container.SetRevenge(FB.TeamType.Red, 99, true);
        m_Board.Container.SetAlive(FB.TeamType.Red, 98, true);
        m_Board.Container.SetReplaying(FB.TeamType.Red, 97, true);
        // The unknown player 96 comes first in the message to show that skipping it does not stop
        // the loop: player 1 still gets 20 points, and the 500 never reach the total.
        m_Board.Container.UpdateData([Stats(FB.TeamType.Red, new Entry(96, Score: 500), new Entry(1, Score: 20))]);

        Assert.Equal(4, log.Lines.Count(l => l.level == LogLevel.Warning && l.message.Contains("no row for player", StringComparison.Ordinal)));
        Assert.Equal(20, Red.GetTotalScore());
        // Fields absent from the entry are logged as 0.
        Assert.True(log.Contains("Test::UpdateData id:96 deaths:0 kills:0 spottings:0"));
    }

    [Fact]
    public void TheTotalStartsFromTheRowsAtEveryMatchStartSoNothingCarriesOver()
    {
        m_Board.Container.Add(FB.TeamType.Red, Row(1));
        m_Board.Container.UpdateData([Stats(FB.TeamType.Red, new Entry(1, Score: 300))]);
        m_Board.Container.Clear();

        // The next match of the run: new rows, and the client resets at its start.
        m_Board.Container.Add(FB.TeamType.Red, Row(1));
        // Clear removed the row that held 300, so recounting from the new row gives 0.
        m_Board.Container.ResetTotalScore();
        Assert.Equal(0, Red.GetTotalScore());
        m_Board.Container.UpdateData([Stats(FB.TeamType.Red, new Entry(1, Score: 40))]);
        Assert.Equal(40, Red.GetTotalScore());

        // A reconnect's handshake in a running match keeps the rows, and the total matches them.
        m_Board.Container.ResetTotalScore();
        // The recount gave 40 from the row that was kept, and the change from 40 to 55 adds 15,
        // making 55. Had the reset simply written zero, the total would now be 15.
        m_Board.Container.UpdateData([Stats(FB.TeamType.Red, new Entry(1, Score: 55))]);
        Assert.Equal(55, Red.GetTotalScore());
    }

    [Fact]
    public void ClearUnregistersTheRowListeners()
    {
        var row = Row(1);
        m_Board.Container.Add(FB.TeamType.Red, row);
        int heard = 0;
        row.m_Score.RegisterListener(_ => heard++);
        row.m_PlayerName.RegisterListener(_ => heard++);

        // The test holds on to the row after the table lets it go, so a listener left behind by
        // Clear would be heard in the two writes below.
        m_Board.Container.Clear();
        row.m_Score.value = 5;
        row.m_PlayerName.value = "x";

        Assert.Equal(0, heard);
    }
}
