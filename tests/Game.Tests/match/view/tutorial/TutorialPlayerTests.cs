/*
 * Tests the tutorial player's health and spawn position without loading a scene. Health and Spawns
 * each build one component on a fresh object, connect it to newly created event assets and return
 * a rig holding both. A test then plays the part of the game by writing or raising the input
 * events, and reads the output events and the component's own state. Reactions are checked
 * straight after a raise, with no frame stepped in between, so the components have to answer their
 * events at once.
 */
using System.Numerics;
using Engine;
using Fennick.Configs;
using Fennick.Configs.DataTypes.Events;
using Fennick.TestFixtures.Match;
using Fennick.Tutorial;
using Game.Tests.Events;
using FloatEvent = SOEvents.FloatEvent;
using SOEvent = SOEvents.SOEvent;
using Vector3Event = SOEvents.Vector3Event;

namespace Game.Tests.Match.View.Tutorial;

/// <summary>The tutorial player's health under bot fire and its spawn points.</summary>
public sealed class TutorialPlayerTests : IDisposable
{
    private readonly HeadlessHost m_Host = new();

    /// <summary>
    /// The host is reset both before and after a test, so neither leftovers from another test nor
    /// this one's objects carry over.
    /// </summary>
    public TutorialPlayerTests() => m_Host.Reset();

    public void Dispose() => m_Host.Reset();

    /// <summary>
    /// The component under test with the events around it: shot and aid go in, while progress and
    /// the HUD's channels come out.
    /// </summary>
    private sealed class HealthRig
    {
        public HudBuilder hud = null!;
        public PlayerHealth health = null!;
        public Vector3Event shot = null!;
        public FloatEvent progress = null!;
        public SOEvent aid = null!;
    }

    /// <summary>
    /// Builds a player whose hits cost a fixed share of full health. With the defaults one hit
    /// takes 0.3 * 100 = 30 and health stops at 10. The hit chance is left to the caller, since it
    /// decides whether a shot lands at all.
    /// </summary>
    private HealthRig Health(AnimationCurve hitChance, float damage = 0.3f, int full = 100, int min = 10)
    {
        var rig = new HealthRig
        {
            hud = HudBuilder.Build(new SceneObject("Camera").AddComponent<Camera>()),
            shot = ConfigAsset.Create<Vector3Event>(),
            progress = ConfigAsset.Create<FloatEvent>(),
            aid = ConfigAsset.Create<SOEvent>(),
        };
        var curve = ConfigAsset.Create<CurveVariable>();
        // A constant curve gives the same damage at every input, which keeps the expected health
        // easy to work out.
        curve.m_Value = AnimationCurve.Constant(0f, 1f, damage);
        var holder = new SceneObject("PlayerHealth");
        // Kept inactive until the last field is set, so that the component does not start with
        // missing events.
        holder.SetActive(false);
        rig.health = holder.AddComponent<PlayerHealth>()
            .Set("m_DefaultHealth", full).Set("m_MinHealth", min).Set("m_DamageIndicatorDuration", 2f)
            .Set("m_DamageMultiplier", curve).Set("m_HitChance", hitChance)
            .Set("m_DamageController", rig.hud.damage).Set("m_DamageAnimator", rig.hud.animator)
            .Set("m_DamageIndicatorContainer", rig.hud.indicators)
            .Set("m_OnPlayerShot", rig.shot).Set("m_HealthProgress", rig.progress).Set("m_UseAidKit", rig.aid);
        holder.SetActive(true);
        m_Host.Step();
        return rig;
    }

    [Fact]
    public void HitsAtThirtyPercentLowerTheHealthToTheMinimumAndTheBarAndOverlayFollow()
    {
        // A hit chance of 1 throughout takes luck out of the test, so every shot lands.
        var rig = Health(AnimationCurve.Constant(0f, 1f, 1f));
        Assert.Equal(100, rig.hud.maxChannels[0].value);
        Assert.Equal(0, rig.hud.maxChannels[1].value);
        Assert.Equal(0, rig.hud.maxChannels[2].value);
        Assert.Equal(1f, rig.progress.value);

        var healths = new List<float> { rig.health.currentHealth };
        var progress = new List<float>();
        for (int i = 0; i < 4; i++)
        {
            // The same vector is written each time and still counts as a new hit, so the event has
            // to notify even when its value does not change.
            rig.shot.value = new Vector3(10f, 0f, 50f);
            healths.Add(rig.health.currentHealth);
            progress.Add(rig.progress.value);
        }

        // 100 falls by 30 to 70, 40 and 10; the fourth hit would give -20 but is held at the
        // minimum of 10. Progress is health divided by the full 100, so it stops at 0.1 and not at
        // 0. Rounding hides float error from the subtraction.
        Assert.Equal(new[] { 100f, 70f, 40f, 10f, 10f }, healths.Select(h => MathF.Round(h, 3)));
        Assert.Equal(new[] { 0.7f, 0.4f, 0.1f, 0.1f }, progress.Select(p => MathF.Round(p, 3)));
        Assert.Equal(10f, rig.hud.normalChannels[0].value);
        // Four hits from one position leave a single indicator, so repeated hits from the same
        // place do not pile up.
        Assert.Equal(new Vector3(10f, 0f, 50f), Assert.Single(rig.hud.indicators.indicators).m_Pos);
        Assert.True(rig.hud.animator.animationRunning);

        rig.aid.Raise();
        Assert.Equal(100f, rig.health.currentHealth);
        Assert.Equal(100f, rig.hud.normalChannels[0].value);
        Assert.Equal(1f, rig.progress.value);
    }

    [Fact]
    public void AHitChanceOfZeroAtNoDamageMissesTheFirstShotWhateverTheLaterCurveSays()
    {
        // The chance is 0 at input 0 and reaches 1 already at 0.01. A miss does no damage, so the
        // input stays at 0 and all 20 shots miss, whatever the random numbers are.
        var rig = Health(AnimationCurve.Linear(0f, 0f, 0.01f, 1f));
        for (int i = 0; i < 20; i++)
            rig.shot.value = Vector3.UnitZ;
        Assert.Equal(100f, rig.health.currentHealth);
        Assert.Equal(1f, rig.progress.value);
        Assert.Empty(rig.hud.indicators.indicators);
        Assert.False(rig.hud.animator.animationRunning);
    }

    private sealed class SpawnRig
    {
        public PlayerPosition position = null!;
        public GameEvent start = null!;
        public SOEvent relocate = null!;
        public SpawnEvent spawn = null!;
        public RotationLimitsEvent limits = null!;
        /// <summary>
        /// The full name is needed because the alias at the top binds the short name Vector3Event
        /// to the SOEvents type, which HealthRig uses.
        /// </summary>
        public Fennick.Configs.DataTypes.Events.Vector3Event rotation = null!;
        public CharacterPostureEvent posture = null!;
        public PlayerSpawnData data = null!;
    }

    /// <summary>
    /// Builds a player position with the given number of spawn points. The seed fixes the random
    /// choice of the next point, so a failing case can be repeated.
    /// </summary>
    private SpawnRig Spawns(int points, int defaultIndex, int seed = 1)
    {
        var rig = new SpawnRig
        {
            start = ConfigAsset.Create<GameEvent>(),
            relocate = ConfigAsset.Create<SOEvent>(),
            spawn = ConfigAsset.Create<SpawnEvent>(),
            limits = ConfigAsset.Create<RotationLimitsEvent>(),
            rotation = ConfigAsset.Create<Fennick.Configs.DataTypes.Events.Vector3Event>(),
            posture = ConfigAsset.Create<CharacterPostureEvent>(),
            data = ConfigAsset.Create<PlayerSpawnData>(),
        };
        // Each value is derived from the index, so that a mix-up between points shows: point 2
        // lies at x = 20, is turned by 10 and has limits from -2 to 2. The postures are separate
        // assets, told apart by reference.
        rig.data.m_Data = Enumerable.Range(0, points).Select(i => new PlayerSpawnData.PlayerSpawn
        {
            m_SpawnName = "Point" + i.ToString(System.Globalization.CultureInfo.InvariantCulture),
            m_Position = new Vector3(i * 10f, 0f, 0f),
            m_Rotation = new Vector3(0f, i * 5f, 0f),
            m_Posture = ConfigAsset.Create<CharacterPosture>(),
            m_RotationLimit = new RotationLimits { m_Min = new Vector2(-i, -i), m_Max = new Vector2(i, i) },
        }).ToArray();
        var holder = new SceneObject("PlayerPosition");
        holder.SetActive(false);
        rig.position = holder.AddComponent<PlayerPosition>()
            .Set("m_StartMatch", rig.start).Set("m_RequestSpawn", rig.relocate).Set("m_SpawnData", rig.data)
            .Set("m_RotationLimits", rig.limits).Set("m_OriginalRotation", rig.rotation).Set("m_ActivePosture", rig.posture)
            .Set("m_SpawnEvent", rig.spawn).Set("m_DefaultSpawnIndex", defaultIndex);
        // Replaced before activation, so that no choice is made with another generator.
        rig.position.random = new Random(seed);
        holder.SetActive(true);
        m_Host.Step();
        return rig;
    }

    /// <summary>
    /// Checks that the active index and all published values belong to the same point. Posture and
    /// limits are compared by reference: the spawn data's own objects must be passed on, not equal
    /// copies.
    /// </summary>
    private static void AssertAt(SpawnRig rig, int index)
    {
        var point = rig.data[index];
        Assert.Equal(index, rig.position.activeIndex);
        Assert.Equal(point.m_Position, rig.spawn.value.m_Position);
        Assert.Same(point.m_Posture, rig.spawn.value.m_Posture);
        Assert.Same(point.m_Posture, rig.posture.value);
        Assert.Same(point.m_RotationLimit, rig.limits.value);
        Assert.Equal(point.m_Rotation, rig.rotation.value);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void ThreePointsWithDefaultOneStartAtItThenEveryRelocationMovesToAnotherPoint(int seed)
    {
        var rig = Spawns(3, 1, seed);
        Assert.Equal(new[] { 0, 1, 2 }, rig.position.indexPool);
        rig.start.Raise();
        AssertAt(rig, 1);
        // The pool holds the points that can be moved to, so the active one is taken out: [0, 1,
        // 2] becomes [0, 2].
        Assert.Equal(new[] { 0, 2 }, rig.position.indexPool);

        rig.relocate.Raise();
        int moved = rig.position.activeIndex;
        Assert.Contains(moved, new[] { 0, 2 });
        AssertAt(rig, moved);
        // The point just left goes back in at the end of the pool. After moving to 0 the pool is
        // [2, 1], after moving to 2 it is [0, 1]; 2 - moved gives the point that was not chosen.
        Assert.Equal(new[] { 2 - moved, 1 }, rig.position.indexPool);

        for (int i = 0; i < 10; i++)
        {
            int before = rig.position.activeIndex;
            rig.relocate.Raise();
            Assert.NotEqual(before, rig.position.activeIndex);
            // Pool and active point together must always be the three indices, each once. A lost
            // or doubled index would show here after a few moves.
            Assert.Equal(new[] { 0, 1, 2 }, rig.position.indexPool.Append(rig.position.activeIndex).Order());
        }
    }

    [Fact]
    public void ASecondStartAfterARelocationTakesOutTheDefaultPointAndNothingElse()
    {
        // After the relocation the pool contains 1 and the active point is 0 or 2. The second
        // start has to put that point back and take out 1, which gives [0, 2] again in either
        // case.
        var rig = Spawns(3, 1);
        rig.start.Raise();
        rig.relocate.Raise();
        rig.start.Raise();
        AssertAt(rig, 1);
        Assert.Equal(new[] { 0, 2 }, rig.position.indexPool);
    }

    [Fact]
    public void ARelocationWithASinglePointIsIgnoredWithALogLine()
    {
        var rig = Spawns(1, 0);
        rig.start.Raise();
        // Capturing begins after the start, so the line that is found belongs to the relocation.
        // With one point the pool is empty once the match starts, and the player stays where it
        // is.
        using var log = Log.Capture();
        rig.relocate.Raise();
        AssertAt(rig, 0);
        Assert.Empty(rig.position.indexPool);
        Assert.Contains(log.Lines, l => l.message.Contains("no other spawn point", StringComparison.Ordinal));
    }

    [Fact]
    public void TheEditorClampsADefaultPointBeyondTheLastIntoTheList()
    {
        // Index 5 does not exist in a list of three, so the setup lowers it to the last one, 2.
        var rig = Spawns(3, 5);
        rig.position.OnEditorSetup();
        Assert.Equal(2, rig.position.defaultSpawnIndex);
    }
}
