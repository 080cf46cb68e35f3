using System.Numerics;
using Desktop.Rendering;
using Engine;
using Engine.Content;
using Fennick;
using Fennick.TestFixtures.Match;
using FB = Fennick.FlatBuffers;

namespace Desktop.Tests.Rendering;

/// <summary>
/// Marks drawn from what a scripted match server sends: an enemy dressed by its equipment loader from the content's
/// third-person models and camouflage, tinted by its side, with its mark half filled by the spotting progress; a second,
/// marked enemy off screen to the left, shown by its edge arrow.
/// </summary>
public class MarksGoldenTests : IClassFixture<RenderWindow>
{
    private const string Golden = "match_marks";
    private const int Width = 320;
    private const int Height = 240;
    private const int OffScreen = 3;

    private static RgbaImage Draw()
    {
        var scene = new MatchViewScene(Width, Height, new Vector3(-42f, 2.4f, 53f), () => CharacterTemplates.Build());
        var host = scene.host;
        // the scoreboard and the bars take the handshake's side and health, before the profiles are read
        var view = scene.client.GetComponent<MatchView>()!;
        view.m_Statistics = HudGoldenTests.Scoreboard();
        HudBuilder.Build(Camera.main).WireInto(view);
        return scene.DrawWithContent("marks", _ =>
        {
            ContentHandle<SceneObject> template = default;
            Fennick.Utils.AddressableUtils.LoadAssetAsync(ref template, "Characters/USA", null);
            host.StepFrames(3);
            scene.competitors.m_CharacterTemplates = [template.Result!];

            var competitors = scene.competitors;
            using var script = new ScriptedMatch
            {
                // the second rifle, the second armour, the third helmet, the forest camouflage
                enemyItems = (2, 2, 3, 401),
                extraPlayers = [new PlayerSpec { Id = OffScreen, Side = FB.TeamType.Blue, Name = "Flank", Health = 100, SpawnAt = new Vector3(-70f, 0f, 50f), Items = (1, 1, 1, 0) }],
            };
            scene.Connect(script);
            // dressed once the camouflage's outfit has replaced the template's
            script.Until(() => competitors.GetCompetitor(OffScreen)?.m_Object != null
                && competitors.GetCompetitor(ScriptedMatch.EnemyId)?.m_Loader?.m_Renderers[1].sharedMaterial?.name.StartsWith("3rd_1_USA_Outfit", StringComparison.Ordinal) == true,
                host.Step, "both characters, one dressed");
            host.StepFrames(6);
            script.peer.Send(ServerMessages.Personal(marks: [OffScreen], progresses: [(ScriptedMatch.EnemyId, 0.5f)]));
            script.Until(() => scene.marks.handler.IsMarkVisible(ScriptedMatch.EnemyId) && scene.marks.handler.IsMarkCompleted(OffScreen), host.Step, "the marks");
            // the fill's animation and the fade-in end
            host.StepFrames(20);

            using var renderer = new SceneRenderer();
            return FrameCapture.Render(renderer, Width, Height);
        });
    }

    [Fact]
    public void ADressedTintedEnemyWithAHalfFilledMarkAndAnArrowTowardAMarkedOneOffScreen()
    {
        var image = Draw();
        var result = GoldenImage.Compare(image, Golden);
        // the arrow's yellow at the left edge, the mark's orange above the enemy in the middle
        int Count(int fromX, int toX, Func<(byte r, byte g, byte b), bool> what)
        {
            int count = 0;
            for (int y = 0; y < Height; y++)
                for (int x = fromX; x < toX; x++)
                    count += image.Pixel(x, y) is var p && what((p.r, p.g, p.b)) ? 1 : 0;
            return count;
        }
        int arrow = Count(0, Width / 4, p => p.r > 200 && p.g > 170 && p.b < 80);
        int mark = Count(Width / 4, Width * 3 / 4, p => p.r > 200 && p.g is > 50 and < 140 && p.b < 60);
        Assert.True(arrow > 30, $"{arrow} arrow pixels at the left");
        Assert.True(mark > 10, $"{mark} mark pixels in the middle");
        Assert.True(result.matches, result.ToString());
    }
}
