/*
 * Checks how a shot is resolved: what the ray meets, how much damage is reported and which
 * feedback follows. Range builds a small shooting lane with an eye, one competitor and a hit
 * checker joined by shared events. A test adjusts the lane, steps the host, raises the valid-shot
 * event through Shoot and reads the hit flags, log, particles and animator layers. Results are
 * there as soon as Shoot returns, so the tests do not step again before they check them.
 */
using System.Numerics;
using Engine;
using Fennick;
using Fennick.Configs;
using Fennick.Configs.DataTypes.Events;
using Fennick.Particles;
using Fennick.Player;
using Fennick.UI.PlayerControl;
using Game.Tests.Events;
using BoolEvent = SOEvents.BoolEvent;
using FB = Fennick.FlatBuffers;
using FloatEvent = SOEvents.FloatEvent;
using WeaponEvent = SOEvents.WeaponEvent;

namespace Game.Tests.Match.View.FirstPerson;

public class HitCheckerTests : IDisposable
{
    private readonly HeadlessHost m_Host = new();

    /// <summary>
    /// A collider left in the scene by an earlier test could block the ray, so the host is reset
    /// before a test and not just after it.
    /// </summary>
    public HitCheckerTests() => m_Host.Reset();

    public void Dispose() => m_Host.Reset();

    /// <summary>A special object that records what the shot did to it.</summary>
    internal sealed class RecordingSpecialObject : SpecialObject
    {
        /// <summary>
        /// The calls are kept in order and compared as a whole list, so an unexpected server call
        /// or reset fails a test too.
        /// </summary>
        public readonly List<string> calls = new();

        public override FB.SpecialObjectType type => FB.SpecialObjectType.Pumpkin;

        public override void OnClientHit(Vector3 pos) => calls.Add("hit");

        public override void OnClientKill() => calls.Add("kill");

        public override void OnServerHit() => calls.Add("server hit");

        public override void OnServerKill() => calls.Add("server kill");

        public override void ResetObject() => calls.Add("reset");
    }

    /// <summary>
    /// The eye at (0, 1.5, 0) looking along +z, a competitor at z = 20 (head sphere at eye height, body box below),
    /// and the checker wired as the match scene wires it.
    /// </summary>
    private sealed class Range
    {
        public readonly Fennick.Configs.DataTypes.Events.GameEvent valid = ConfigAsset.Create<Fennick.Configs.DataTypes.Events.GameEvent>();
        public readonly BoolEvent hitShoot = ConfigAsset.Create<BoolEvent>();
        public readonly BoolVariable idle = ConfigAsset.Create<BoolVariable>();
        public readonly SpawnEvent spawn = ConfigAsset.Create<SpawnEvent>();
        public readonly CharacterPosture posture = ConfigAsset.Create<CharacterPosture>();
        public readonly Fennick.Configs.Weapon weapon = ConfigAsset.Create<Fennick.Configs.Weapon>();
        public readonly FloatEvent power = ConfigAsset.Create<FloatEvent>();
        public readonly BoolEvent boostActive = ConfigAsset.Create<BoolEvent>();
        public readonly SingleBoost boost = ConfigAsset.Create<SingleBoost>();
        public readonly CompetitorsController competitors;
        /// <summary>
        /// The checker finds a competitor through this list entry's object, not through the
        /// collider alone. Clearing the list therefore turns a struck body into a miss.
        /// </summary>
        public readonly CompetitorData enemy = new(1);
        public readonly Animator enemyAnimator;
        public readonly ParticleSystemPool pool;
        public readonly HitChecker checker;
        public readonly Raycast ray;
        /// <summary>
        /// Takes the flag's value at each raise, so a second miss shows up as a second false even
        /// though the value did not change.
        /// </summary>
        public readonly List<bool> raised = new();

        /// <summary>
        /// With the defaults a body hit deals 20 + 10 = 30 and a head hit 20 + 30 = 50.
        /// </summary>
        public Range(int damage = 20, int body = 10, int head = 30)
        {
            // The sway must be active for a shot to count, so the lane starts with it on.
            idle.m_Value = true;
            posture.m_CameraOffset = new Vector3(0f, 1.5f, 0f);
            // Set before the ray is activated, which therefore has to pick up a spawn that already
            // exists.
            spawn.value = new Spawn { m_Position = Vector3.Zero, m_Posture = posture };
            weapon.m_Damage = new ModifyableInt(damage);
            weapon.m_BodyDamage = new ModifyableInt(body);
            weapon.m_HeadDamage = new ModifyableInt(head);
            boost.Set("m_Power", power).Set("m_Active", boostActive);
            var weaponEvent = ConfigAsset.Create<WeaponEvent>();
            weaponEvent.value = weapon;

            var character = new SceneObject("Competitor_1");
            character.transform.position = new Vector3(0f, 0f, 20f);
            // The head spans heights 1.25 to 1.75 and the body 0.2 to 1.4. A ray at 1.5 passes
            // above the body, and one at 0.9 passes below the head.
            Part(character, "Head", HitTarget.TargetType.CompetitorHead, sphere: true, new Vector3(0f, 1.5f, 0f));
            Part(character, "Body", HitTarget.TargetType.CompetitorBody, sphere: false, new Vector3(0f, 0.8f, 0f));
            character.AddComponent<OnHit>();
            enemyAnimator = CharacterAnimationTests.CharacterAnimatorOn(character);
            enemy.m_Object = character;
            enemy.m_Animator.AddAnimator(enemyAnimator);
            enemy.m_HealthData.m_CurrentHealth = 100;

            var template = new SceneObject("HitEffect");
            // Without this the effect could start by itself, and the playing check would pass with
            // no hit.
            template.AddComponent<ParticleSystem>().playOnAwake = false;
            var poolObject = new SceneObject("HitEffects");
            // The pool stays inactive until it has its template, since activation may already need
            // it.
            poolObject.SetActive(false);
            pool = poolObject.AddComponent<ParticleSystemPool>();
            pool.m_ParticleTemplate = template;
            poolObject.SetActive(true);

            competitors = new SceneObject("Competitors").AddComponent<CompetitorsController>();
            competitors.m_Competitors.Add(enemy);

            var view = new SceneObject("Eye");
            // Ray and checker are wired while inactive, so both wake with their events in place.
            view.SetActive(false);
            ray = view.AddComponent<Raycast>().Set("m_SpawnEvent", spawn);
            checker = view.AddComponent<HitChecker>()
                .Set("m_Ray", ray).Set("m_OnHitParticlePool", pool).Set("m_Competitors", competitors).Set("m_ValidShoot", valid)
                .Set("m_Weapon", weaponEvent).Set("m_HitShoot", hitShoot).Set("m_IdleActive", idle).Set("m_BehindCoverDamageBoost", boost);
            view.SetActive(true);
            // Registered last, after the wiring, so the list holds results of the test's own
            // shots.
            hitShoot.Register(() => raised.Add(hitShoot.value));
        }

        /// <summary>
        /// Adds a tagged collider under an owner. The tag carries the owner because the ray strikes
        /// the child, while competitors and special objects are looked up on the parent.
        /// </summary>
        public static SceneObject Part(SceneObject owner, string name, HitTarget.TargetType type, bool sphere, Vector3 local)
        {
            var part = new SceneObject(name);
            part.transform.SetParent(owner.transform, false);
            part.transform.localPosition = local;
            if (sphere)
                part.AddComponent<SphereCollider>().radius = 0.25f;
            else
                part.AddComponent<BoxCollider>().size = new Vector3(0.6f, 1.2f, 0.4f);
            part.AddComponent<HitTarget>().Set("m_TargetOwner", owner).Set("m_TargetType", type);
            return part;
        }

        /// <summary>Aims at the body: the eye half a unit lower.</summary>
        public void AimAtBody() => spawn.value = new Spawn { m_Position = new Vector3(0f, -0.6f, 0f), m_Posture = posture };

        /// <summary>
        /// The box spans heights −1 to 3, so it blocks both the head and the body line. It has no
        /// hit tag, and that is what lets the boost see past it.
        /// </summary>
        public void Cover(float z = 10f)
        {
            var cover = new SceneObject("Hay");
            cover.transform.position = new Vector3(0f, 1f, z);
            cover.AddComponent<BoxCollider>().size = new Vector3(4f, 4f, 1f);
        }

        /// <summary>
        /// The event runs its listeners before it returns, so a shot is fully resolved here.
        /// </summary>
        public void Shoot() => valid.Raise();

        public bool playing => pool.m_Particles.Exists(p => p.isPlaying);
    }

    [Fact]
    public void WithoutTheIdleSwayEveryShotMissesEvenAtTheHead()
    {
        var range = new Range();
        m_Host.Step();
        // The head is straight in line, so the sway flag is the one reason for the miss. The empty
        // log shows that no hit was reported on the way.
        range.idle.m_Value = false;
        using var log = Log.Capture();
        range.Shoot();
        Assert.Equal(new[] { false }, range.raised);
        Assert.Empty(log.Lines);
        Assert.Equal(0f, range.enemyAnimator.GetLayerWeight("Hit"));
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void CoverStopsTheShotUnlessTheBehindCoverBoostLetsItThrough(bool boosted, bool hits)
    {
        var range = new Range();
        range.Cover();
        // The boost flag alone decides between the two rows: the same hay stops the ray or is
        // skipped.
        range.boostActive.value = boosted;
        m_Host.Step();
        range.Shoot();
        Assert.Equal(new[] { hits }, range.raised);
        Assert.Equal(hits, range.playing);
    }

    [Fact]
    public void WithTheBoostANearerDefaultTagEndsTheSearch()
    {
        var range = new Range();
        // Order along the ray is hay at 8, fence at 12, competitor at 20. The boost skips the
        // untagged hay, but the fence has a tag, so the search stops there and the competitor
        // behind it is not reached.
        var fence = new SceneObject("Fence");
        fence.transform.position = new Vector3(0f, 1.5f, 12f);
        fence.AddComponent<BoxCollider>().size = new Vector3(2f, 2f, 0.2f);
        fence.AddComponent<HitTarget>().Set("m_TargetOwner", fence).Set("m_TargetType", HitTarget.TargetType.Default);
        range.Cover(z: 8f);
        range.boostActive.value = true;
        m_Host.Step();
        range.Shoot();
        Assert.Equal(new[] { false }, range.raised);
        Assert.False(range.playing);
    }

    [Theory]
    [InlineData(30, new[] { "hit", "kill" })]
    [InlineData(31, new[] { "hit" })]
    public void ASpecialObjectTakesBasePlusBodyDamageAndDiesOnTheClientAtZero(int health, string[] calls)
    {
        // The head damage of 50 is a decoy: had it been used, the shot would deal 70 instead of 20
        // + 10 = 30. A health of 30 drops to 0 and brings the kill, while 31 leaves 1 and does
        // not.
        var range = new Range(damage: 20, body: 10, head: 50);
        // The competitor's colliders stay in the scene, behind the pumpkin. Emptying the list
        // shows that a special object is handled without an entry there.
        range.competitors.m_Competitors.Clear();
        var pumpkin = new SceneObject("Pumpkin");
        pumpkin.transform.position = new Vector3(0f, 1.5f, 10f);
        var special = pumpkin.AddComponent<RecordingSpecialObject>();
        special.m_Health = health;
        var shell = Range.Part(pumpkin, "Shell", HitTarget.TargetType.SpecialObject, sphere: true, Vector3.Zero);
        m_Host.Step();
        using var log = Log.Capture();
        range.Shoot();
        Assert.Equal(calls, special.calls);
        Assert.Equal(new[] { true }, range.raised);
        Assert.True(log.Contains("HitChecker::OnTarget Client hit:Shell targetType:SpecialObject and dealt:30 damage", LogLevel.Info));
        Assert.Same(pumpkin, shell.GetComponent<HitTarget>()!.owner);
    }

    [Theory]
    [InlineData(false, 20, 10, 0, true)]
    [InlineData(true, 20, 10, 0, true)]
    [InlineData(false, 19, 10, 0, false)]
    public void ACompetitorHitShowsItsFeedbackAndTheDisorientedReactionWhenItCannotLive(bool head, int damage, int body, int headBonus, bool disoriented)
    {
        // 20 health, 10 body armour, no helmet: a body hit for 30 and a head hit for 30 leave under 1, one for 29 does not
        var range = new Range(damage: damage, body: body, head: head ? body + headBonus : 0);
        range.enemy.m_HealthData.m_CurrentHealth = 20;
        range.enemy.m_HealthData.m_CurrentBodyArmor = 10;
        range.enemy.m_HealthData.m_CurrentHelmetArmor = 0;
        // Lowers the eye to −0.6 + 1.5 = 0.9, which is inside the body box. Without it the ray
        // stays on the head.
        if (!head)
            range.AimAtBody();
        m_Host.Step();
        using var log = Log.Capture();
        range.Shoot();
        Assert.Equal(new[] { true }, range.raised);
        Assert.True(range.playing);
        Assert.Equal(1f, range.enemyAnimator.GetLayerWeight("Hit"));
        Assert.True(range.enemyAnimator.IsTriggerSet("Hit"));
        // Health and armour together are 30. Damage of 30 leaves 0 and triggers the reaction,
        // while 19 + 10 = 29 leaves 1 and does not.
        Assert.Equal(disoriented ? 1f : 0f, range.enemyAnimator.GetLayerWeight("Death"));
        Assert.Equal(disoriented, range.enemyAnimator.IsTriggerSet("Disoriented"));
        string part = head ? "Head" : "Body";
        string type = head ? "CompetitorHead" : "CompetitorBody";
        // For a head shot the head damage was set to body + headBonus, so one sum is right for
        // both parts.
        Assert.True(log.Contains($"Client hit:{part} targetType:{type} and dealt:{damage + body + headBonus}", LogLevel.Info));
        // the health stays the server's to change
        Assert.Equal(20, range.enemy.m_HealthData.m_CurrentHealth);
    }

    [Fact]
    public void ACompetitorRemovedFromTheListIsAMissWithoutFeedback()
    {
        var range = new Range();
        // The colliders remain and the ray still strikes the head, but its owner is no longer
        // listed, so the shot counts as a miss.
        range.competitors.m_Competitors.Clear();
        m_Host.Step();
        range.Shoot();
        Assert.Equal(new[] { false }, range.raised);
        Assert.False(range.playing);
        Assert.Equal(0f, range.enemyAnimator.GetLayerWeight("Hit"));
    }

    [Theory]
    [InlineData(0.33f, 40, 10, 66)]
    [InlineData(0.3f, 50, 10, 78)]
    public void TheBehindCoverBoostAddsItsTruncatedShare(float power, int damage, int body, int dealt)
    {
        var range = new Range(damage: damage, body: body);
        range.AimAtBody();
        range.boostActive.value = true;
        // The share is taken from the summed damage and cut to a whole number: 50 × 0.33 = 16.5
        // adds 16 for 66, and 60 × 0.3 adds 18 for 78. No cover stands in this lane, so the share
        // does not depend on having shot through something.
        range.power.value = power;
        m_Host.Step();
        using var log = Log.Capture();
        range.Shoot();
        Assert.True(log.Contains($"targetType:CompetitorBody and dealt:{dealt} damage", LogLevel.Info));
    }

    [Fact]
    public void TwoMissesRaiseTheFlagTwice()
    {
        var range = new Range();
        range.competitors.m_Competitors.Clear();
        m_Host.Step();
        // The flag is false before the first shot as well, so it must be raised on a miss even
        // when its value stays the same.
        range.Shoot();
        range.Shoot();
        Assert.Equal(new[] { false, false }, range.raised);
    }

    [Fact]
    public void TheShotStartsAtTheSpawnPlusThePosturesCameraOffsetAndASpawnWithoutPostureAtThePositionWithALog()
    {
        var range = new Range();
        // Holds before a frame is stepped, because activation reads the spawn already set.
        Assert.Equal(new Vector3(0f, 1.5f, 0f), range.ray.position);
        // A later spawn moves the ray within the assignment: (3, 0, 4) plus the offset of 1.5
        // upwards.
        range.spawn.value = new Spawn { m_Position = new Vector3(3f, 0f, 4f), m_Posture = range.posture };
        Assert.Equal(new Vector3(3f, 1.5f, 4f), range.ray.CalcShotRay().origin);
        Assert.Equal(Vector3.UnitZ, range.ray.CalcShotRay().direction);

        int later = 0;
        // Registered after the ray's own listener. Its count of 1 shows that a spawn without
        // posture is logged and does not break off the notification.
        range.spawn.RegisterListener(_ => later++);
        using var log = Log.Capture();
        range.spawn.value = new Spawn { m_Position = new Vector3(1f, 2f, 3f) };
        Assert.Equal(new Vector3(1f, 2f, 3f), range.ray.position);
        Assert.Equal(1, later);
        Assert.True(log.Contains("Raycast::OnSpawnChanged a spawn at", LogLevel.Error));
        // A null spawn leaves the ray at its last position.
        range.spawn.value = null!;
        Assert.Equal(new Vector3(1f, 2f, 3f), range.ray.position);
    }
}
