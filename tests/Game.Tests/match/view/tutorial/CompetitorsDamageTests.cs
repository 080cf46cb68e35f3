/*
 * Checks the tutorial's combat bookkeeping on small hand-built scenes: damage from the player's
 * shots, assists and spottings, and whether a bot is under the crosshair. The nested Range sets up
 * one bot with head and body colliders and an armed weapon, so a test aims, shoots and then reads
 * health, events and counters. The crosshair tests use bots from TutorialBotsBuilder, which appear
 * once ShowBots has moved a fixed clock. Components are wired by setting their fields by name, and
 * the host and clock are reset after each test.
 */
using System.Numerics;
using Engine;
using Fennick;
using Fennick.Configs;
using Fennick.Configs.DataTypes.Events;
using Fennick.Player;
using Fennick.TestFixtures.Match;
using Fennick.Tutorial;
using Fennick.UI.PlayerControl;
using Game.Tests.Data;
using Game.Tests.Events;
using BoolEvent = SOEvents.BoolEvent;
using IntEvent = SOEvents.IntEvent;
using SOEvent = SOEvents.SOEvent;

namespace Game.Tests.Match.View.Tutorial;

/// <summary>The player's shots in the tutorial (armour, health, kills and counters), its assists and spottings, and the crosshair search.</summary>
public sealed class CompetitorsDamageTests : IDisposable
{
    private readonly HeadlessHost m_Host = new();

    public CompetitorsDamageTests() => m_Host.Reset();

    public void Dispose()
    {
        m_Host.Reset();
        // The clock source is static, so a fixed clock installed by ShowBots would otherwise still
        // be in force for tests that run later.
        Fennick.Utils.Time.ClearClockSourceForTests();
    }

    // the spawner shows its bots on the backend clock
    private void ShowBots()
    {
        // One frame runs at the installed time and a second after the clock has moved on by 1000,
        // so the spawner sees time pass between them.
        var clock = FixedClock.Install(1_800_000_000_000);
        m_Host.Step();
        clock.now += 1000;
        m_Host.Step();
    }

    private static PlayerStatisticsData Statistics()
    {
        var statistics = ConfigAsset.Create<PlayerStatisticsData>();
        // Reflection gives every public field of exactly this type its own event, so a counter
        // added to the class later is covered without a change here. A field of a derived type
        // would stay null.
        foreach (var field in typeof(PlayerStatisticsData).GetFields().Where(f => f.FieldType == typeof(ScoreMaskEvent)))
            field.SetValue(statistics, ConfigAsset.Create<ScoreMaskEvent>(field.Name));
        return statistics;
    }

    private static (int headShots, int bodyShots, int headKills, int bodyKills) Counts(PlayerStatisticsData s) =>
        (s.m_HeadShots.value, s.m_BodyShots.value, s.m_HeadKills.value, s.m_BodyKills.value);

    /// <summary>
    /// The eye at (0, 1.5, 0) looking along +z; bot 7 ("Competitor_7") at z = 20 with its model below it (the hit
    /// targets' owner, as a loaded model is), head sphere at eye height, body box below.
    /// </summary>
    private sealed class Range
    {
        public readonly GameEvent valid = ConfigAsset.Create<GameEvent>();
        public readonly SpawnEvent spawn = ConfigAsset.Create<SpawnEvent>();
        public readonly CharacterPosture posture = ConfigAsset.Create<CharacterPosture>();
        public readonly IntEvent killed = ConfigAsset.Create<IntEvent>();
        public readonly ToggleEvent scope = ConfigAsset.Create<ToggleEvent>();
        public readonly BoolEvent outOfScope = ConfigAsset.Create<BoolEvent>();
        public readonly IntEvent missed = ConfigAsset.Create<IntEvent>();
        public readonly PlayerStatisticsData statistics = Statistics();
        public readonly CompetitorData bot = new(7);
        public readonly SceneObject botObject, model;
        public readonly CompetitorsController competitors;

        public Range(int damage, string name = "Competitor_7", bool listed = true)
        {
            posture.m_CameraOffset = new Vector3(0f, 1.5f, 0f);
            Aim(head: true);
            // -1 stands for no kill, so the tests can tell an untouched event from one that
            // reports bot 7.
            killed.value = -1;
            scope.value = true;
            botObject = new SceneObject(name);
            botObject.transform.position = new Vector3(0f, 0f, 20f);
            botObject.AddComponent<TutorialPlayerId>().id = 7;
            // "Competitor_7" yields a model called "Model_7", which leaves the text "Competitor"
            // on the parent alone. With "Barrel_7" nothing is replaced, and neither object carries
            // it.
            model = new SceneObject(name.Replace("Competitor", "Model", StringComparison.Ordinal));
            model.transform.SetParent(botObject.transform, false);
            Part("Head", HitTarget.TargetType.CompetitorHead, new Vector3(0f, 1.5f, 0f), sphere: true);
            Part("Body", HitTarget.TargetType.CompetitorBody, new Vector3(0f, 0.8f, 0f), sphere: false);
            bot.m_Object = botObject;
            bot.m_HealthData.m_CurrentHealth = bot.m_HealthData.m_MaxHealth = 100;
            competitors = new SceneObject("Competitors").AddComponent<CompetitorsController>();
            // An unlisted bot still has its colliders in the scene, so a ray can hit it while the
            // controller has no record of it.
            if (listed)
                competitors.m_Competitors.Add(bot);

            var weapon = new SceneObject("Weapon");
            // The weapon stays inactive until all fields are set, because a component added to an
            // active object could run its enable code while they are still null.
            weapon.SetActive(false);
            var ray = weapon.AddComponent<Raycast>().Set("m_SpawnEvent", spawn);
            weapon.AddComponent<CompetitorsDamage>()
                .Set("m_ValidShoot", valid).Set("m_Competitors", competitors).Set("m_Ray", ray).Set("m_Damage", damage)
                .Set("m_KilledPlayer", killed).Set("m_ScopeEnabled", scope).Set("m_CanHitOutOfScope", outOfScope)
                .Set("m_MissedCount", missed).Set("m_StatisticsData", statistics);
            weapon.SetActive(true);
        }

        private void Part(string name, HitTarget.TargetType type, Vector3 local, bool sphere)
        {
            var part = new SceneObject(name);
            part.transform.SetParent(model.transform, false);
            part.transform.localPosition = local;
            if (sphere)
                part.AddComponent<SphereCollider>().radius = 0.25f;
            else
                part.AddComponent<BoxCollider>().size = new Vector3(0.6f, 1.2f, 0.4f);
            // Both parts name the model as their owner, not the bot object, so a hit has to be
            // traced from the model to the bot.
            part.AddComponent<HitTarget>().Set("m_TargetOwner", model).Set("m_TargetType", type);
        }

        /// <summary>
        /// Colliders and eye height decide what is hit. The head sphere spans heights 1.25 to 1.75
        /// and the body box 0.2 to 1.4. From the origin the eye is at 1.5 and the level ray meets
        /// the head alone; lowered by 0.6 it is at 0.9 and meets the body alone.
        /// </summary>
        public void Aim(bool head) =>
            spawn.value = new Spawn { m_Position = head ? Vector3.Zero : new Vector3(0f, -0.6f, 0f), m_Posture = posture };

        public void Shoot() => valid.Raise();
    }

    /// <summary>
    /// Armour of the part that was hit is used up first and the rest goes to health: 50 on a helmet
    /// of 30 leaves helmet 0 and takes 20, so 100 becomes 80. Armour on the other part does not
    /// help, as the third case shows. A killing hit raises the kill counter and not the shot
    /// counter, and health may go below zero, as 40 - 60 = -20 does.
    /// </summary>
    [Theory]
    // damage, head, helmet, body armour, health -> helmet, body armour, health after; head shots, body shots, head kills, body kills
    [InlineData(50, true, 30, 0, 100, 0, 0, 80, 1, 0, 0, 0)]
    [InlineData(20, false, 30, 30, 100, 30, 10, 100, 0, 1, 0, 0)]
    [InlineData(20, true, 0, 30, 100, 0, 30, 80, 1, 0, 0, 0)]
    [InlineData(60, true, 10, 0, 50, 0, 0, 0, 0, 0, 1, 0)]
    [InlineData(60, false, 0, 0, 40, 0, 0, -20, 0, 0, 0, 1)]
    public void ArmourOfTheHitPartAbsorbsFirstAndOneCounterGrows(int damage, bool head, int helmet, int armour, int health,
        int helmetAfter, int armourAfter, int healthAfter, int headShots, int bodyShots, int headKills, int bodyKills)
    {
        var range = new Range(damage);
        range.Aim(head);
        var h = range.bot.m_HealthData;
        (h.m_CurrentHelmetArmor, h.m_CurrentBodyArmor, h.m_CurrentHealth) = (helmet, armour, health);
        range.Shoot();
        Assert.Equal((helmetAfter, armourAfter, healthAfter), (h.m_CurrentHelmetArmor, h.m_CurrentBodyArmor, h.m_CurrentHealth));
        Assert.Equal((headShots, bodyShots, headKills, bodyKills), Counts(range.statistics));
        Assert.Equal(healthAfter <= 0 ? 7 : -1, range.killed.value);
    }

    [Fact]
    public void ABotAlreadyDownIsNotKilledASecondTime()
    {
        // With 60 damage the first shot leaves 40 health and counts as a head shot, and the second
        // leaves -20 and counts as a head kill. The third adds another head shot but no kill,
        // which gives the 2 and 1 expected below.
        var range = new Range(60);
        range.Shoot();
        range.Shoot();
        // The listener is registered after the killing shot, so anything it collects comes from
        // the third.
        var kills = new List<int>();
        range.killed.Register(() => kills.Add(range.killed.value));
        range.Shoot();
        Assert.Empty(kills);
        Assert.Equal((2, 0, 1, 0), Counts(range.statistics));
    }

    /// <summary>
    /// The aim is on the head throughout, so the scope settings alone decide the outcome: a blocked
    /// shot adds one miss and leaves health at 100, while an allowed one takes 50 and adds none.
    /// </summary>
    [Theory]
    // scope in use, out-of-scope hits allowed -> misses, health after
    [InlineData(false, false, 1, 100)]
    [InlineData(false, true, 0, 50)]
    [InlineData(true, false, 0, 50)]
    public void OutOfTheScopeAShotIsOneMissUnlessOutOfScopeHitsAreAllowed(bool scope, bool allowed, int misses, int health)
    {
        var range = new Range(50);
        range.scope.value = scope;
        range.outOfScope.value = allowed;
        range.Shoot();
        Assert.Equal((misses, health), (range.missed.value, range.bot.m_HealthData.m_CurrentHealth));
    }

    /// <summary>
    /// The name check comes before counting, so the barrel gives no head shot at all. The unlisted
    /// bot passes it and the shot is counted, but without a record in the controller there is no
    /// health to reduce.
    /// </summary>
    [Theory]
    // bot's name, listed -> head shots, health after
    [InlineData("Barrel_7", true, 0, 100)]
    [InlineData("Competitor_7", false, 1, 100)]
    [InlineData("Competitor_7", true, 1, 50)]
    public void AnOwnerWithoutTheFilterTextIsIgnoredAndAnUnlistedOneStillCountsAShot(string name, bool listed, int headShots, int health)
    {
        var range = new Range(50, name, listed);
        range.Shoot();
        Assert.Equal((headShots, health), (range.statistics.m_HeadShots.value, range.bot.m_HealthData.m_CurrentHealth));
    }

    [Fact]
    public void AssistsCountEveryRaiseWithAValueAndSpottingsSkipMinusOne()
    {
        var statistics = Statistics();
        var assists = ConfigAsset.Create<IntEvent>();
        var spotting = ConfigAsset.Create<IntEvent>();
        var holder = new SceneObject("Assists");
        holder.SetActive(false);
        holder.AddComponent<AssistsStatistics>()
            .Set("m_StatisticsData", statistics).Set("m_IncreaseAssists", assists).Set("m_IncreaseSpotting", spotting);
        holder.SetActive(true);
        // Raising the same value twice counts as two assists, so the number raised does not
        // matter. Of the spottings, 4 and 0 count and -1 is passed over, which makes two as well.
        assists.value = 3;
        assists.value = 3;
        spotting.value = 4;
        spotting.value = -1;
        spotting.value = 0;
        Assert.Equal((2, 2), (statistics.m_Assists.value, statistics.m_Spottings.value));

        // An event that carries no value may be wired in, but raising it must leave both counters
        // at 2.
        var bare = ConfigAsset.Create<SOEvent>();
        var other = new SceneObject("Bare");
        other.SetActive(false);
        other.AddComponent<AssistsStatistics>().Set("m_StatisticsData", statistics).Set("m_IncreaseAssists", bare).Set("m_IncreaseSpotting", bare);
        other.SetActive(true);
        bare.Raise();
        Assert.Equal((2, 2), (statistics.m_Assists.value, statistics.m_Spottings.value));
    }

    [Fact]
    public void TheCrosshairFindsALiveShownBotAndWritesFalseOnceOnTheChange()
    {
        var rig = TutorialBotsBuilder.Build(2, new (int, int, int[]?)[] { (5, 2, null) });
        var inSight = ConfigAsset.Create<BoolEvent>();
        var sight = rig.camera.sceneObject.AddComponent<CompetitorInSight>()
            .Set("m_CompetitorController", rig.competitors).Set("m_CompetitorInSight", inSight).Set("m_Camera", rig.camera);
        int falseWrites = 0;
        // Counts writes of false and not just the final state, so a component that wrote false
        // again on each frame would be caught.
        inSight.Register(() => falseWrites += inSight.value ? 0 : 1);
        ShowBots();
        rig.LookAt(1);
        m_Host.Step();
        Assert.True(inSight.value);
        // A bot without health no longer counts as in sight. Three frames pass with nothing else
        // changing, yet a single false write is expected.
        rig.Record(1).m_HealthData.m_CurrentHealth = 0;
        m_Host.StepFrames(3);
        Assert.Equal((false, 1), (inSight.value, falseWrites));
        rig.Record(1).m_HealthData.m_CurrentHealth = 100;
        // IsAnyInSight is asked directly, so no frame has to pass. Health is restored first, so
        // that the false result after hiding the bot is due to m_Hidden alone.
        Assert.True(sight.IsAnyInSight());
        rig.Record(1).m_Hidden = true;
        Assert.False(sight.IsAnyInSight());
    }

    [Fact]
    public void ABotWithoutAMeshRendererIsSkippedWithoutAnErrorInTheLog()
    {
        // The capture begins before the bots are built, so an error logged during setup fails the
        // test too.
        using var log = Log.Capture();
        var rig = TutorialBotsBuilder.Build(1, new (int, int, int[]?)[] { (5, 1, null) }, withMeshes: false);
        var inSight = ConfigAsset.Create<BoolEvent>();
        rig.camera.sceneObject.AddComponent<CompetitorInSight>()
            .Set("m_CompetitorController", rig.competitors).Set("m_CompetitorInSight", inSight).Set("m_Camera", rig.camera);
        ShowBots();
        rig.LookAt(0);
        m_Host.StepFrames(2);
        Assert.False(inSight.value);
        Assert.DoesNotContain(log.Lines, l => l.level >= LogLevel.Error);
    }
}
