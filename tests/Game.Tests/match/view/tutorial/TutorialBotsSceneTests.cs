/*
 * Loads the Tutorial scene from the game content and checks that its bots are numbered, shown,
 * aimed and firing as wired there. The backend clock is fixed and moved once, to let the spawn
 * queue come due; after that the test steps frames, so shots and glints run on frame time. Shots
 * and glints are collected during the run and compared with the bots' places and targets at its
 * end.
 */
using System.Numerics;
using Engine;
using Engine.Content;
using Fennick.Tutorial;
using Fennick.UI.PlayerControl;
using Game.Tests.Data;
using SOEvents;

namespace Game.Tests.Match.View.Tutorial;

/// <summary>The tutorial scene's bots as the content wires them, on a stepped frame loop.</summary>
public sealed class TutorialBotsSceneTests : IDisposable
{
    private readonly GameContentScope m_Scope = new("repository", root: ContentRoot.Find());
    private readonly FixedClock m_Clock = FixedClock.Install(1_800_000_000_000);

    public void Dispose()
    {
        m_Scope.Dispose();
        // The clock source is static, so a fixed clock left installed would reach the tests that
        // run later.
        Fennick.Utils.Time.ClearClockSourceForTests();
    }

    [Fact]
    public void TheShownBotsTurnToThePlayerFireFromWhereTheyStandAndGlint()
    {
        Screen.SetSize(1280, 720);
        // Bots hold their fire while this flag is false, so it is set before the scene starts.
        m_Scope.Asset<BoolEvent>("TutorialBotsMayHit").value = true;
        var scene = ContentScenes.LoadSceneAsync("Tutorial");
        m_Scope.host.StepFrames(5);
        Assert.True(scene.IsDone);
        var roots = scene.Result.Scene.GetRootObjects();
        var competitors = roots.Single(o => o.name == "Competitors").GetComponent<CompetitorsController>()!;
        var player = roots.Single(o => o.name == "PlayerRig");
        // The content numbers its competitors from 1: six bots take 1 to 6 and the player, last in
        // the list, takes 7.
        Assert.Equal(Enumerable.Range(1, 7), competitors.m_Competitors.Select(r => r.m_Id));
        Assert.Equal("Competitor_1", competitors.m_Competitors[0].m_Object!.name);
        Assert.Same(player, competitors.m_Competitors[^1].m_Object);

        var shots = new List<Vector3>();
        m_Scope.Asset<Vector3Event>("TutorialPlayerShot").Register(() => shots.Add(m_Scope.Asset<Vector3Event>("TutorialPlayerShot").value));
        m_Clock.now += 1100;
        m_Scope.host.StepFrames(2);
        var spawner = competitors.GetComponent<EnemySpawner>()!;
        Assert.Equal(2, spawner.spawnedEnemies.Count);
        int glints = 0;
        // These 420 frames are 14 seconds at thirty frames a second. The sum grows by one for each
        // bot in each frame its glint plays, so it tells whether one played, not how many did.
        for (int frame = 0; frame < 30 * 14; frame++)
        {
            m_Scope.host.Step();
            // a bot's scope shows a while after it stands up
            glints += spawner.spawnedEnemies.Count(b => b.sceneObject.GetComponentInChildren<Fennick.Particles.Glint>(true)!.particleSystem?.isPlaying == true);
        }

        // Positions are read after the run and compared exactly with the shots, which works
        // because the bots stand still.
        var positions = spawner.spawnedEnemies.Select(b => b.transform.position).ToArray();
        Assert.NotEmpty(shots);
        Assert.All(shots, at => Assert.Contains(at, positions));
        Assert.True(glints > 0, "no glint played");
        // each bot faces whom it aims at: the player or another bot
        var ids = spawner.spawnedEnemies.Append(player.GetComponent<TutorialPlayerId>()!).ToArray();
        Assert.All(spawner.spawnedEnemies, b =>
        {
            var target = ids.Single(t => t.id == b.GetComponent<EnemyAiming>()!.currentTarget);
            // The bot's forward axis is +Z. A dot product above 0.9 allows about 25 degrees
            // between it and the direction to the target.
            var facing = Vector3.Transform(Vector3.UnitZ, b.transform.rotation);
            Assert.True(Vector3.Dot(facing, Vector3.Normalize(target.transform.position - b.transform.position)) > 0.9f);
        });
    }
}
