using System.Numerics;
using Desktop.Rendering;
using Engine;
using Fennick.TestFixtures.Match;
using FB = Fennick.FlatBuffers;

namespace Desktop.Tests.Rendering;

/// <summary>
/// The match view drawn from what a scripted match server sends: the real match client, match view and competitor
/// display place two competitors' characters where the spawns say, turned and tinted as the server reports.
/// </summary>
public class MatchViewGoldenTests : IClassFixture<RenderWindow>
{
    private const string Golden = "match_view_two_competitors";
    private const int Width = 320;
    private const int Height = 240;

    private static RgbaImage Draw()
    {
        var scene = new MatchViewScene(Width, Height, new Vector3(-37f, 2.2f, 52f), () => CharacterTemplates.Build());
        var host = scene.host;
        var competitors = scene.competitors;
        using var script = new ScriptedMatch
        {
            extraPlayers = [new PlayerSpec { Id = 3, Side = FB.TeamType.Blue, Name = "Second", Health = 100, SpawnAt = new Vector3(-34f, 0f, 62f) }],
        };
        scene.Connect(script);
        script.Until(() => competitors.GetCompetitor(3)?.m_Object != null && competitors.GetCompetitor(ScriptedMatch.EnemyId)?.m_Object != null,
            host.Step, "both characters");
        host.StepFrames(10);

        using var renderer = new SceneRenderer();
        var image = FrameCapture.Render(renderer, Width, Height);
        host.Reset();
        return image;
    }

    [Fact]
    public void TwoCompetitorsOfAScriptedMatchAreDrawnWhereTheirSpawnsSay()
    {
        var image = Draw();
        // the tinted bodies stand left and right of the middle
        int Tinted(int fromX, int toX)
        {
            int count = 0;
            for (int y = 0; y < Height; y++)
                for (int x = fromX; x < toX; x++)
                    count += image.Pixel(x, y) is var p && p.r > 150 && p.g is > 60 and < 150 && p.b < 90 ? 1 : 0;
            return count;
        }
        Assert.True(Tinted(0, Width / 2) > 40, $"{Tinted(0, Width / 2)} tinted pixels on the left");
        Assert.True(Tinted(Width / 2, Width) > 40, $"{Tinted(Width / 2, Width)} tinted pixels on the right");
        var result = GoldenImage.Compare(image, Golden);
        Assert.True(result.matches, result.ToString());
    }
}
