/*
 * Loads the real "Farmland" match scene and checks how its score panel treats statistics and
 * medals. Panel loads the scene and returns the panel's transform, while both tests reach the same
 * PlayerStatistics asset through m_Scope. One test fills that asset before the load and expects it
 * cleared; the other awards a medal after the load and watches the carousel.
 */
using Engine;
using Engine.Content;
using Fennick;
using Fennick.Animation;
using Fennick.Configs;
using Fennick.UI.PlayerControl;
using Fennick.VarnexData;
using Game.Tests.Data;
using Game.Tests.Events;

namespace Game.Tests.Match.View.Hud;

/// <summary>The match scene's score panel: a new match starts its counters afresh, and an earned medal pops up on its carousel.</summary>
public sealed class ScorePanelContentTests : IDisposable
{
    private readonly GameContentScope m_Scope = new("repository", root: ContentRoot.Find());

    public void Dispose() => m_Scope.Dispose();

    /// <summary>
    /// The screen size is set before the load, and the frames after it let the scene finish; IsDone
    /// is checked first because the result is read right after.
    /// </summary>
    private Transform Panel()
    {
        Screen.SetSize(1280, 720);
        var scene = ContentScenes.LoadSceneAsync("Farmland");
        m_Scope.host.StepFrames(5);
        Assert.True(scene.IsDone);
        return scene.Result.Scene.GetRootObjects().Single(o => o.name == "ActionCanvas").transform.Find("ScorePanel")!;
    }

    [Fact]
    public void TheMatchStartClearsTheCountersAndMedalsTheLastMatchLeft()
    {
        var statistics = m_Scope.Asset<PlayerStatisticsData>("PlayerStatistics");
        statistics.ParseScoreBitField(1L << 16);
        statistics.AppendBattleMedal((int)EBattleMedalTypes.Killer);
        // Proves that the counter really held something before the load, since a zero afterwards
        // would mean nothing otherwise.
        Assert.Equal(1, statistics.m_HeadKills.value);

        using var log = Log.Capture();
        Panel();

        // On failure the message lists the first ten log lines at warning level or above, because
        // a scene that loaded badly is a likely cause.
        Assert.True(0 == statistics.m_HeadKills.value, string.Join(" | ", log.Lines.Where(l => l.level >= LogLevel.Warning).Take(10).Select(l => l.message)));
        Assert.Empty(statistics.battleMedalScores);
    }

    [Fact]
    public void AMedalEarnedInTheMatchShowsItsIconOnTheCarouselWhichHidesAgainWhenQuiet()
    {
        var panel = Panel();
        var medals = panel.Find("Medals")!.sceneObject;
        var score = panel.sceneObject.GetComponent<Score>()!;
        var killerIcon = m_Scope.Asset<Fennick.Configs.Containers.MetaObjectContainer>("MedalTable")[(int)EBattleMedalTypes.Killer];
        // Gives the carousel time to settle, so that the medal below is what switches it on.
        m_Scope.host.StepFrames(90);
        Assert.False(medals.activeSelf);

        // the third kill of a streak earns the killer medal (its goal is 3)
        score.TryCreateMedal(2, EBattleMedalTypes.Killer);
        m_Scope.host.StepFrames(12);

        Assert.True(medals.activeSelf);
        // Inactive children are searched too, and alpha above 0.5 picks out the displays that can
        // be seen; there has to be exactly one.
        var shown = medals.GetComponentsInChildren<MedalAnimationDataDisplay>(true)
            .Where(d => d.sceneObject.GetComponent<Engine.UI.CanvasGroup>()!.alpha > 0.5f).ToArray();
        var display = Assert.Single(shown);
        Assert.Equal(Value.ReadValue(killerIcon, display.m_IconEnum, "test", "icon")!.value, display.Get<AssetReferenceValue>("m_IconReference")!.value);
        Assert.Equal(1, m_Scope.Asset<PlayerStatisticsData>("PlayerStatistics").battleMedalScores[EBattleMedalTypes.Killer]);

        m_Scope.host.StepFrames(150);
        Assert.False(medals.activeSelf);
    }
}
