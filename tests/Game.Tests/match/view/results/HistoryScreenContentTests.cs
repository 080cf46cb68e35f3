/*
 * Records one battle in the content's BattleHistory asset, opens the history screen prefab and
 * follows a press on the battle's row. The table is initialized and filled before the screen is
 * instantiated, so the row is there once the first frames have run. The test then reads the row's
 * texts and the position and contents of the player table that the press reveals.
 */
using Engine;
using Engine.Content;
using Fennick.Table.BattleHistory;
using Game.Tests.Data;

namespace Game.Tests.Match.View.Results;

/// <summary>The content's history screen: a recorded battle is listed with its location and mode, and its row's button opens its players below it.</summary>
public sealed class HistoryScreenContentTests
{
    [Fact]
    public void TheHistoryScreenListsABattleAndItsButtonOpensItsPlayers()
    {
        using var scope = new GameContentScope("repository", root: ContentRoot.Find());
        var history = scope.Asset<BattleHistoryTableData>("BattleHistory");
        history.Initialize();
        var battle = new BattleHistoryRowData();
        battle.m_Allies = [new BattleHistoryPlayerRowData(0) { m_Teamside = 0 }, new BattleHistoryPlayerRowData(1) { m_Teamside = 0 }];
        battle.m_Enemies = [new BattleHistoryPlayerRowData(2) { m_Teamside = 1 }];
        // The battle stores location and mode as indices, and the row turns them into names: here
        // 1 and 1 must read "Harbour" and "Rated".
        battle.m_LocationNameIndex.value = 1;
        battle.m_Mode.value = 1;
        history.AddToHistory(battle);
        var handle = ContentKeys.InstantiateAsync("Menu/History/HistoryScreen");
        for (int i = 0; i < 10 && !handle.IsDone; i++)
            scope.host.Step();
        var screen = handle.Result!;
        scope.host.StepFrames(2);

        var all = screen.GetComponentsInChildren<BattleHistoryRow>(true);
        // Inactive rows are fetched as well, so the filter on activeInHierarchy is what makes
        // Single mean one visible row for one battle.
        var row = all.Single(r => r.sceneObject.activeInHierarchy);
        string Column(string name) => row.transform.Find(name)!.sceneObject.GetComponent<Engine.UI.Text>()!.text;
        Assert.Equal(("Harbour", "Rated"), (Column("Location"), Column("Mode")));
        row.GetComponent<Engine.UI.Button>()!.Press();
        scope.host.StepFrames(2);

        var players = screen.GetComponentInChildren<BattleHistorySubRowTable>(true)!;
        Assert.True(players.sceneObject.activeInHierarchy);
        int shown = 0;
        for (int i = 0; i < players.transform.childCount; i++)
            shown += players.transform.GetChild(i).sceneObject.activeSelf ? 1 : 0;
        // Two allies and one enemy make three active children. Inactive children are not counted.
        Assert.Equal(3, shown);
        // The player table is a sibling of the battle rows, so being one index after the pressed
        // row is what places it directly below.
        Assert.Equal(row.transform.GetSiblingIndex() + 1, players.transform.GetSiblingIndex());
    }
}
