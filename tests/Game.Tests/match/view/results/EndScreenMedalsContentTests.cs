/*
 * Loads the results prefab through the content host, writes medal counts into the shared IntEvent
 * assets and reads the medal cells of the opened end screen. The counts go in after the scene's
 * first frames and before EndScreen is activated, because the start resets them. The cells are
 * fetched once, inactive ones included, so the same array serves the checks before and after a
 * count changes.
 */
using Engine;
using Engine.Content;
using Fennick.UI.PlayerProfile;
using Game.Tests.Data;

namespace Game.Tests.Match.View.Results;

/// <summary>The content's end screen: one medal cell per medal of the table, shown only for the medals of this battle.</summary>
public sealed class EndScreenMedalsContentTests
{
    [Fact]
    public void TheEndScreenShowsOnlyTheMedalsOfTheBattleWithTheirCounts()
    {
        using var scope = new GameContentScope("repository", root: ContentRoot.Find());
        var handle = ContentKeys.InstantiateAsync("Match/Results/MatchResults");
        for (int i = 0; i < 10 && !handle.IsDone; i++)
            scope.host.Step();
        var results = handle.Result!;
        scope.host.StepFrames(2);
        // the battle's counts, after the scene's start has reset them
        scope.Asset<SOEvents.IntEvent>("BattleStatsSpotterMedals").value = 2;
        scope.Asset<SOEvents.IntEvent>("BattleStatsMarksmanMedals").value = 1;
        results.transform.Find("EndScreen")!.sceneObject.SetActive(true);
        scope.host.StepFrames(3);

        var medals = results.transform.Find("EndScreen/Panel/Medals")!;
        var cells = medals.sceneObject.GetComponentsInChildren<BattleStatisticsMedalDisplay>(true);
        Assert.Equal(5, cells.Count(c => c.sceneObject.name != "Cell"));
        string[] Shown() => cells.Where(c => c.sceneObject.activeSelf)
            .Select(c => c.transform.Find("Count")!.sceneObject.GetComponent<Engine.UI.Text>()!.text ?? "").ToArray();
        Assert.Equal(["2", "1"], Shown());

        // No frame is stepped between this write and the check, so the cell has to hide in
        // response to the value change itself, not in a later update.
        scope.Asset<SOEvents.IntEvent>("BattleStatsSpotterMedals").value = 0;
        Assert.Equal(["1"], Shown());
    }
}
