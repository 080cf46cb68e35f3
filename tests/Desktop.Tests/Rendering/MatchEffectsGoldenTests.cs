using System.Numerics;
using Desktop.Rendering;
using Engine;
using Fennick;
using Fennick.Particles;
using Fennick.TestFixtures.Match;
using Fennick.UI.PlayerControl;
using Fennick.Utils.AssetLoading;
using FB = Fennick.FlatBuffers;

namespace Desktop.Tests.Rendering;

/// <summary>
/// The match view's effects drawn from what a scripted match server sends: the enemy's shot flashes at its muzzle,
/// and a hit on it plays an effect taken from the client's pool on its body.
/// </summary>
public class MatchEffectsGoldenTests : IClassFixture<RenderWindow>
{
    private const string Golden = "match_view_effects";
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

    private static SceneObject Effect(string name, Color color, float size, float speed, float angle, int burst)
    {
        var root = new SceneObject(name);
        var system = root.AddComponent<ParticleSystem>();
        system.playOnAwake = false;
        system.loop = false;
        system.duration = 0.3f;
        system.startLifetime = 2f;
        system.startSpeed = speed;
        system.startSize = size;
        system.startColor = color;
        system.shapeAngle = angle;
        system.burstCount = burst;
        system.rateOverTime = 0f;
        system.maxParticles = burst;
        system.randomSeed = 11;
        return root;
    }

    /// <summary>The fixture's character with a muzzle flash at its rifle end and the hit placement of the content's characters.</summary>
    private static SceneObject Character(SceneObject flash)
    {
        var template = CharacterTemplates.Build();
        var muzzleEnd = new SceneObject("MuzzleEnd");
        muzzleEnd.transform.SetParent(template.transform, false);
        muzzleEnd.transform.localPosition = new Vector3(0.3f, 1.35f, 0.6f);
        var muzzle = muzzleEnd.AddComponent<Muzzle>();
        muzzle.m_Anchor = muzzleEnd.transform;
        muzzle.m_ParticleSystemTemplate = flash;
        template.AddComponent<OnHit>().m_BodyHitScale = Vector3.One;
        return template;
    }

    private static RgbaImage Draw()
    {
        var host = new HeadlessHost();
        host.Reset();
        Screen.SetSize(Width, Height);
        RenderSettings.ambientLight = new Color(0.25f, 0.25f, 0.28f, 1f);
        var camera = new SceneObject("Camera") { tag = Camera.MainCameraTag };
        camera.transform.SetPositionAndRotation(new Vector3(-38f, 1.8f, 55f), EngineMath.EulerToQuaternion(new Vector3(6f, 0f, 0f)));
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

        var flash = Effect("MuzzleFlash", new Color(1f, 0.83f, 0.2f, 1f), 0.35f, 0f, 0f, 3);
        var hit = Effect("HitEffect", new Color(0.75f, 0.05f, 0.05f, 1f), 0.18f, 0.25f, 180f, 12);
        var competitors = new SceneObject("Competitors").AddComponent<CompetitorsController>();
        competitors.m_CharacterTemplates = [Character(flash)];
        var poolObject = new SceneObject("HitEffects");
        poolObject.SetActive(false);
        var pool = poolObject.AddComponent<ParticleSystemPool>();
        pool.m_ParticleTemplate = hit;
        poolObject.SetActive(true);

        var endpoint = ConfigAsset.Create<EndpointEvent>();
        var session = ConfigAsset.Create<SOEvents.StringEvent>();
        var player = ConfigAsset.Create<SOEvents.StringEvent>();
        var auth = Wire(Wire(Wire(ConfigAsset.Create<GameClientAuth>(), "m_PlayerSessionId", session), "m_PlayerId", player), "m_Endpoint", endpoint);
        var pong = ConfigAsset.Create<Fennick.DataTransfer.Pong>();
        var root = new SceneObject("GameClient");
        root.SetActive(false);
        var client = Wire(Wire(root.AddComponent<GameClient>(), "m_Auth", auth), "m_OnHitParticlePool", pool);
        Wire(root.AddComponent<ClientSerializer>(), "m_Pong", pong);
        Wire(root.AddComponent<Pinger>(), "m_Pong", pong);
        var preloader = root.AddComponent<AssetPreloader>();
        preloader.m_OnPreloadDone = ConfigAsset.Create<SOEvents.BoolEvent>();
        var matchView = root.AddComponent<MatchView>();
        matchView.m_Competitors = competitors;
        matchView.m_AssetPreloader = preloader;
        // the HUD takes the player's reports; these images are of the effects alone
        var hud = HudBuilder.Build(view);
        hud.WireInto(matchView);
        hud.root.SetActive(false);
        root.SetActive(true);

        using var script = new ScriptedMatch();
        player.value = "player-1";
        session.value = "session-1";
        endpoint.value = new EndpointEvent.Endpoint("127.0.0.1", script.port);
        script.Until(() => competitors.GetCompetitor(ScriptedMatch.EnemyId)?.m_Object != null, host.Step, "the enemy's character");
        host.StepFrames(10);

        var enemy = competitors.GetCompetitor(ScriptedMatch.EnemyId)!;
        var flashes = enemy.m_Object!.GetComponentInChildren<Muzzle>()!.particleSystem!;
        script.peer.Send(ServerMessages.Common([new PlayerSpec { Id = ScriptedMatch.EnemyId, Actions = [FB.ActionType.Shoot] }]));
        script.Until(() => flashes.isPlaying, host.Step, "the enemy's muzzle flash");
        client.OnPlayerHit(ScriptedMatch.EnemyId, enemy.m_Object.transform.position + new Vector3(-1f, 1.1f, -2f), false);
        var effect = pool.m_Particles[0];
        Assert.True(effect.isPlaying, "the pooled hit effect plays");
        host.StepFrames(2);

        using var renderer = new SceneRenderer();
        var image = FrameCapture.Render(renderer, Width, Height);
        host.Reset();
        return image;
    }

    [Fact]
    public void AnEnemysShotFlashesAtItsMuzzleAndAHitPlaysAPooledEffectOnItsBody()
    {
        var image = Draw();
        int Count(Func<(byte r, byte g, byte b), bool> test)
        {
            int count = 0;
            for (int y = 0; y < Height; y++)
                for (int x = 0; x < Width; x++)
                    count += test(image.Pixel(x, y)) ? 1 : 0;
            return count;
        }
        int flash = Count(p => p.r > 220 && p.g > 170 && p.b < 110);
        int blood = Count(p => p.r > 130 && p.g < 40 && p.b < 40);
        Assert.True(flash > 20, $"{flash} muzzle-flash pixels");
        Assert.True(blood > 20, $"{blood} hit-effect pixels");
        var result = GoldenImage.Compare(image, Golden);
        Assert.True(result.matches, result.ToString());
    }
}
