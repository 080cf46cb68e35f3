using System.Numerics;
using Desktop.Rendering;
using Engine;
using Fennick;
using Fennick.TestFixtures.Match;
using Fennick.UI.PlayerControl;
using Fennick.Utils.AssetLoading;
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

    private static T Wire<T>(T target, string field, object? value) where T : class
    {
        for (var type = target.GetType(); type != null; type = type.BaseType)
        {
            var info = type.GetField(field, System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public
                | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.DeclaredOnly);
            if (info != null)
            {
                info.SetValue(target, value);
                return target;
            }
        }
        throw new InvalidOperationException($"{target.GetType().Name} has no field {field}");
    }

    private static RgbaImage Draw()
    {
        var host = new HeadlessHost();
        host.Reset();
        Screen.SetSize(Width, Height);
        RenderSettings.ambientLight = new Color(0.25f, 0.25f, 0.28f, 1f);
        var camera = new SceneObject("Camera") { tag = Camera.MainCameraTag };
        camera.transform.SetPositionAndRotation(new Vector3(-37f, 2.2f, 52f), EngineMath.EulerToQuaternion(new Vector3(6f, 0f, 0f)));
        var view = camera.AddComponent<Camera>();
        view.fieldOfView = 45f;
        view.clearFlags = CameraClearFlags.SolidColor;
        view.backgroundColor = new Color(0.6f, 0.76f, 0.9f, 1f);
        var sun = new SceneObject("Sun").AddComponent<Light>();
        sun.transform.localEulerAngles = new Vector3(45f, -30f, 0f);
        var ground = Primitives.Create(PrimitiveType.Plane, "Ground");
        ground.transform.position = new Vector3(-37f, 0f, 60f);
        ground.transform.localScale = new Vector3(4f, 1f, 4f);
        ground.GetComponent<MeshRenderer>()!.sharedMaterial = new Material { color = new Color(0.43f, 0.54f, 0.27f, 1f) };

        var competitors = new SceneObject("Competitors").AddComponent<CompetitorsController>();
        competitors.m_CharacterTemplates = [CharacterTemplates.Build()];

        var endpoint = ConfigAsset.Create<EndpointEvent>();
        var session = ConfigAsset.Create<SOEvents.StringEvent>();
        var player = ConfigAsset.Create<SOEvents.StringEvent>();
        var auth = Wire(Wire(Wire(ConfigAsset.Create<GameClientAuth>(), "m_PlayerSessionId", session), "m_PlayerId", player), "m_Endpoint", endpoint);
        var pong = ConfigAsset.Create<Fennick.DataTransfer.Pong>();
        var root = new SceneObject("GameClient");
        root.SetActive(false);
        Wire(root.AddComponent<GameClient>(), "m_Auth", auth);
        Wire(root.AddComponent<ClientSerializer>(), "m_Pong", pong);
        Wire(root.AddComponent<Pinger>(), "m_Pong", pong);
        var preloader = root.AddComponent<AssetPreloader>();
        preloader.m_OnPreloadDone = ConfigAsset.Create<SOEvents.BoolEvent>();
        var matchView = root.AddComponent<MatchView>();
        matchView.m_Competitors = competitors;
        matchView.m_AssetPreloader = preloader;
        // the HUD takes the player's reports; this image is of the competitors alone, so it is not drawn
        var hud = HudBuilder.Build(view);
        hud.WireInto(matchView);
        hud.root.SetActive(false);
        root.SetActive(true);

        using var script = new ScriptedMatch
        {
            extraPlayers = [new PlayerSpec { Id = 3, Side = FB.TeamType.Blue, Name = "Second", Health = 100, SpawnAt = new Vector3(-34f, 0f, 62f) }],
        };
        player.value = "player-1";
        session.value = "session-1";
        endpoint.value = new EndpointEvent.Endpoint("127.0.0.1", script.port);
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
