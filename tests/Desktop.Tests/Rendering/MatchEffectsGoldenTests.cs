using System.Numerics;
using Desktop.Rendering;
using Engine;
using Fennick;
using Fennick.Particles;
using Fennick.TestFixtures.Match;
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
        ParticleSystemPool? pool = null;
        var scene = new MatchViewScene(Width, Height, new Vector3(-38f, 1.8f, 55f),
            () => Character(Effect("MuzzleFlash", new Color(1f, 0.83f, 0.2f, 1f), 0.35f, 0f, 0f, 3)), client =>
        {
            var hit = Effect("HitEffect", new Color(0.75f, 0.05f, 0.05f, 1f), 0.18f, 0.25f, 180f, 12);
            var poolObject = new SceneObject("HitEffects");
            poolObject.SetActive(false);
            pool = poolObject.AddComponent<ParticleSystemPool>();
            pool.m_ParticleTemplate = hit;
            poolObject.SetActive(true);
            MatchViewScene.Wire(client, "m_OnHitParticlePool", pool);
        });
        var (host, competitors, client) = (scene.host, scene.competitors, scene.client);

        using var script = new ScriptedMatch();
        scene.Connect(script);
        script.Until(() => competitors.GetCompetitor(ScriptedMatch.EnemyId)?.m_Object != null, host.Step, "the enemy's character");
        host.StepFrames(10);

        var enemy = competitors.GetCompetitor(ScriptedMatch.EnemyId)!;
        var flashes = enemy.m_Object!.GetComponentInChildren<Muzzle>()!.particleSystem!;
        script.peer.Send(ServerMessages.Common([new PlayerSpec { Id = ScriptedMatch.EnemyId, Actions = [FB.ActionType.Shoot] }]));
        script.Until(() => flashes.isPlaying, host.Step, "the enemy's muzzle flash");
        client.OnPlayerHit(ScriptedMatch.EnemyId, enemy.m_Object.transform.position + new Vector3(-1f, 1.1f, -2f), false);
        var effect = pool!.m_Particles[0];
        Assert.True(effect.isPlaying, "the pooled hit effect plays");
        host.StepFrames(2);
        Assert.True(flashes.particleCount > 0, $"the flash has no particles (playing {flashes.isPlaying}, at {flashes.transform.position}, active {flashes.sceneObject.activeInHierarchy})");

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
