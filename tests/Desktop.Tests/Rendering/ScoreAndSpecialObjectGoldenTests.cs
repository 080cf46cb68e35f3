/*
 * Plays a short scripted match against the real client scene and checks the resulting score panel
 * and special object, both through their state and in the drawn frame. Draw connects the client to
 * the script, sends messages one at a time and steps the host until the effect of each is visible,
 * then captures the frame at a chosen moment of the dissolve. The order of the messages matters,
 * because the score lines and the dissolve run on while later steps are waited for.
 */
using System.Numerics;
using Desktop.Rendering;
using Engine;
using Engine.Content;
using Engine.UI;
using Fennick;
using Fennick.Configs;
using Fennick.TestFixtures.Match;
using FB = Fennick.FlatBuffers;

namespace Desktop.Tests.Rendering;

/// <summary>
/// What a scripted match server sends, drawn: a head-shot kill's two score lines with their total under the crosshair,
/// and a pumpkin of the content that the server killed, half way through its dissolve beside the enemy.
/// </summary>
public class ScoreAndSpecialObjectGoldenTests : IClassFixture<RenderWindow>
{
    private const string Golden = "match_score_special_object";
    private const int Width = 320;
    private const int Height = 240;
    private const int Pumpkin = 7;

    private static RgbaImage Draw(out ScorePanelBuilder panel, out SpecialObjectHittable pumpkin)
    {
        var scene = new MatchViewScene(Width, Height, new Vector3(-42f, 1.6f, 53f), () => CharacterTemplates.Build());
        var host = scene.host;
        var view = scene.client.GetComponent<MatchView>()!;
        view.m_Statistics = HudGoldenTests.Scoreboard();
        // A lambda cannot assign out parameters, so the results go through these locals and are
        // handed over after the drawing.
        ScorePanelBuilder? built = null;
        SpecialObjectHittable? shot = null;
        var image = scene.DrawWithContent("score", assets =>
        {
            view.m_PlayerStatistics = assets.Find<PlayerStatisticsData>("PlayerStatistics")!;
            // Clears the statistics found in the content, so the total starts from nothing.
            view.m_PlayerStatistics.Reset();
            var manager = view.m_SpecialObjects = SpecialObjectsBuilder.Build(assets);
            var canvas = new SceneObject("ScoreCanvas", typeof(RectTransform));
            canvas.AddComponent<Canvas>();
            var lines = (built = ScorePanelBuilder.Build(canvas.transform, assets)).controller;

            using var script = new ScriptedMatch();
            scene.Connect(script);
            // The enemy must have its object in the scene before the pumpkin is sent, as the
            // picture shows both.
            script.Until(() => scene.competitors.GetCompetitor(ScriptedMatch.EnemyId)?.m_Object != null, host.Step, "the enemy");
            script.peer.Send(ServerMessages.SpecialObjects((Pumpkin, FB.SpecialObjectType.Pumpkin, new Vector3(-43f, 0f, 57f), 30f, 80, FB.ActionType.Respawn)));
            script.Until(() => manager.shownObjects.Count == 1, host.Step, "the pumpkin");
            // Fetched while the pumpkin is the one shown object, and kept so its state can be
            // checked after it is killed.
            shot = (SpecialObjectHittable)manager.shownObjects[0];

            // a head-shot kill: its line now, the kill's line an iteration later with the total
            script.peer.Send(ServerMessages.Personal(kills: [ScriptedMatch.HeadshotKillScore]));
            // One line still queued means that the first has been taken for display and the second
            // is waiting.
            script.Until(() => lines.queued == 1, host.Step, "the first line");
            // the server kills the pumpkin; its dissolve takes 1.5 s
            script.peer.Send(ServerMessages.SpecialObjects((Pumpkin, FB.SpecialObjectType.Pumpkin, null, 0f, 0, FB.ActionType.Shoot)));
            // The pumpkin's death is sent before this wait, so its dissolve may already advance
            // while the second line comes up.
            script.Until(() => lines.queued == 0, host.Step, "the second line");
            var dissolve = shot.m_Dissolve;
            // Waiting on the progress itself, not on a number of frames, stops the scene at the
            // first step that reaches one half.
            script.Until(() => dissolve.currentProgress >= 0.5f, host.Step, "half the dissolve");

            using var renderer = new SceneRenderer();
            return FrameCapture.Render(renderer, Width, Height);
        });
        panel = built!;
        pumpkin = shot!;
        return image;
    }

    [Fact]
    public void AHeadShotKillsTwoLinesWithTheirTotalUnderTheCrosshairAndAPumpkinHalfDissolved()
    {
        var image = Draw(out var panel, out var pumpkin);
        var result = GoldenImage.Compare(image, Golden);

        // The total of the two lines below: 150 + 25 = 175.
        Assert.Equal("175", panel.total.m_TextField1.text);
        Assert.StartsWith("+150 ", panel.lines.m_ScoreTexts[1].m_TextField.text, StringComparison.Ordinal);
        Assert.StartsWith("+25 ", panel.lines.m_ScoreTexts[0].m_TextField.text, StringComparison.Ordinal);
        // After the kill the dead object is shown in place of the living one.
        Assert.False(pumpkin.m_AliveObject.activeSelf);
        Assert.True(pumpkin.m_DeadObject.activeSelf);
        // the total's gold below the middle
        int gold = 0;
        // Searches x 80 to 239 in the lower half of the frame. A pixel counts as gold with strong
        // red and green and weaker blue, which leaves out white text; more than 20 are needed, so
        // a few stray pixels do not pass.
        for (int y = Height / 2; y < Height; y++)
            for (int x = Width / 4; x < Width * 3 / 4; x++)
                gold += image.Pixel(x, y) is var p && p.r > 200 && p.g > 160 && p.b < 140 ? 1 : 0;
        Assert.True(gold > 20, $"{gold} gold pixels of the total");
        Assert.True(result.matches, result.ToString());
    }
}
