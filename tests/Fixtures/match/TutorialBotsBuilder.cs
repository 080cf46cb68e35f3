/*
 * Assembles a small tutorial scene in code and returns one object holding the parts that a test
 * drives or reads. Build makes the camera and marks first, then the bots, player, populator,
 * spawner and spotting, and wires them to the same competitors, marks and event assets, which is
 * how they work on common state. The camera and world roots stay inactive until the wiring is
 * done; when actions are given, Arm adds shooting, aiming and glints before that point. Afterwards
 * the helpers address a bot by its index in the bots array.
 */
using System.Numerics;
using Engine;
using Fennick.Configs;
using Fennick.Tutorial;
using Fennick.UI.PlayerControl;
using SOEvents;

namespace Fennick.TestFixtures.Match;

/// <summary>
/// The tutorial's bots as the tutorial scene has them, built in code: bots in a row in front of a camera at the
/// origin (looking along +z), each a capsule body with its records made by the populator, the marks over them, the
/// spawner over the given states and the spotting on the camera.
/// </summary>
public sealed class TutorialBotsBuilder
{
    public const float Distance = 40f;
    /// <summary>
    /// Position puts bot 0 at x = -3 and bot 1 at x = 3, about 4.3 degrees to either side of the +z
    /// axis at this distance. Further bots extend the row towards +x: bot 2 is at x = 9, about 12.7
    /// degrees out.
    /// </summary>
    public const float Spacing = 6f;

    public Camera camera = null!;
    public MarksBuilder marks = null!;
    public CompetitorsController competitors = null!;
    public TutorialPlayerId[] bots = System.Array.Empty<TutorialPlayerId>();
    public EnemySpawner spawner = null!;
    public EnemySpotting spotting = null!;
    /// <summary>
    /// The event assets are created with each builder instance. This one is shared by the spawner,
    /// the shooters and, if asked for, the aiming, so a kill raised on it concerns all of them.
    /// </summary>
    public readonly IntEvent killed = ConfigAsset.Create<IntEvent>();
    public readonly IntEvent state = ConfigAsset.Create<IntEvent>();
    public readonly BoolEvent inBinoculars = ConfigAsset.Create<BoolEvent>();
    public readonly IntEvent target = ConfigAsset.Create<IntEvent>();
    public readonly FloatEvent fov = ConfigAsset.Create<FloatEvent>();
    public readonly BoolEvent botsHit = ConfigAsset.Create<BoolEvent>();
    public readonly Vector3Event playerShot = ConfigAsset.Create<Vector3Event>();
    public readonly Vector3Event playerPosition = ConfigAsset.Create<Vector3Event>();
    public TutorialPlayerId player = null!;

    /// <summary>What each bot does when the builder arms them: aims, fires and glints.</summary>
    public sealed class BotActions
    {
        /// <summary>
        /// Both delays go to the shooting and to the glint of each bot, so changing them here
        /// shifts the two together.
        /// </summary>
        public float minDelay = 2f;
        public float maxDelay = 2f;
        public float chanceToTargetPlayer = 1f;
        public int damage = 60;
        /// <summary>The aiming hears of kills (a killer picks anew).</summary>
        public bool aimingHearsKills = true;
        public bool glint = true;
    }

    /// <summary>The bot's middle as the camera sees it.</summary>
    public static Vector3 Position(int index) => new((index - 0.5f) * Spacing, -0.9f, Distance);

    /// <param name="states">Per state: required kills, bots kept, pool indexes (none: all bots).</param>
    public static TutorialBotsBuilder Build(int botCount, (int kills, int shown, int[]? pool)[] states,
        long spawnDelay = 1, long despawnDelay = 2, float markDelay = 2f, float markingDuration = 1f, int seed = 1, bool withMeshes = true,
        bool withCharacters = false, BotActions? actions = null, int health = 100)
    {
        var built = new TutorialBotsBuilder();
        var cameraObject = new SceneObject("TutorialCamera");
        // Inactive until the end of Build, because the spotting is added to this same object much
        // later and needs the competitors and marks wired first.
        cameraObject.SetActive(false);
        built.camera = cameraObject.AddComponent<Camera>();
        built.camera.fieldOfView = 30f;
        built.marks = MarksBuilder.Build(built.camera);

        var world = new SceneObject("Tutorial");
        world.SetActive(false);
        built.competitors = new SceneObject("Competitors").AddComponent<CompetitorsController>();
        built.competitors.transform.SetParent(world.transform);
        var players = new List<CompetitorsPopulator.PlayerData>();
        var botList = new List<TutorialPlayerId>();
        for (int i = 0; i < botCount; i++)
        {
            var bot = new SceneObject("Bot" + i.ToString(System.Globalization.CultureInfo.InvariantCulture));
            bot.transform.SetParent(world.transform);
            // The root sits 0.9 below the bot's middle: for bot 0 that is (-3, -1.8, 40). The
            // capsule's local offset of 0.9 brings its centre back up to y = -0.9, the point that
            // LookAt aims at.
            bot.transform.position = Position(i) - new Vector3(0f, 0.9f, 0f);
            var id = bot.AddComponent<TutorialPlayerId>();
            // The id equals the index in the bots array. The player has id 99, so botCount must
            // stay below 100 for the ids to be distinct.
            id.id = i;
            // Characters take precedence over the capsule, even though withMeshes is true by
            // default. With both flags false a bot has no body at all.
            if (withCharacters)
            {
                var model = CharacterTemplates.Build("Model");
                model.transform.SetParent(bot.transform, false);
                // Added before the model is set active, so the component is there when activation
                // comes.
                model.AddComponent<Fennick.Particles.OnHit>();
                model.SetActive(true);
            }
            else if (withMeshes)
            {
                var body = Primitives.Create(PrimitiveType.Capsule, "Body");
                body.transform.SetParent(bot.transform, false);
                body.transform.localPosition = new Vector3(0f, 0.9f, 0f);
                body.transform.localScale = new Vector3(0.6f, 0.9f, 0.6f);
            }
            players.Add(new CompetitorsPopulator.PlayerData { m_Object = bot });
            botList.Add(id);
        }
        built.bots = botList.ToArray();
        var playerObject = new SceneObject("Player");
        playerObject.transform.SetParent(world.transform);
        built.player = playerObject.AddComponent<TutorialPlayerId>();
        built.player.id = 99;
        var populator = world.AddComponent<CompetitorsPopulator>();
        // Wire names its target field by a string, so the compiler does not catch a renamed field
        // here or in the calls below.
        HudBuilder.Wire(populator, "m_Competitors", built.competitors);
        HudBuilder.Wire(populator, "m_MarksHandler", built.marks.handler);
        HudBuilder.Wire(populator, "m_Players", players.ToArray());
        HudBuilder.Wire(populator, "m_PlayerObject", playerObject);
        HudBuilder.Wire(populator, "m_Health", health);

        // A null pool means all bots, and the list is then left empty. For example, (2, 1, [0])
        // asks for two kills, keeps one bot shown and draws on bot 0 alone. Pool entries index the
        // bots array, so one outside it throws here; this is also why the bots are built first.
        var stateData = states.Select(s => new EnemySpawner.TutorialStateData
        {
            m_RequiredEnemyKills = s.kills,
            m_MaxSpawnedEnemies = s.shown,
            m_UseAll = s.pool is null,
            m_AvailableEnemies = s.pool?.Select(i => built.bots[i]).ToArray() ?? System.Array.Empty<TutorialPlayerId>(),
        }).ToArray();
        built.spawner = world.AddComponent<EnemySpawner>();
        // A fixed seed makes the spawner's random picks repeat from run to run.
        built.spawner.random = new Random(seed);
        HudBuilder.Wire(built.spawner, "m_Competitors", built.competitors);
        HudBuilder.Wire(built.spawner, "m_MarksHandler", built.marks.handler);
        HudBuilder.Wire(built.spawner, "m_KilledEnemy", built.killed);
        HudBuilder.Wire(built.spawner, "m_EnemySpawnerState", built.state);
        HudBuilder.Wire(built.spawner, "m_DespawnDuration", despawnDelay);
        HudBuilder.Wire(built.spawner, "m_SpawnDelay", spawnDelay);
        HudBuilder.Wire(built.spawner, "m_MarkSpawnDelay", markDelay);
        HudBuilder.Wire(built.spawner, "m_AllEnemies", built.bots);
        HudBuilder.Wire(built.spawner, "m_TutorialStateData", stateData);

        // The curve is 1 from 0 to 180, so the marking speed does not depend on where the curve is
        // sampled in that range.
        var speed = ConfigAsset.Create<CurveVariable>();
        speed.m_Value = AnimationCurve.Constant(0f, 180f, 1f);
        // Same value as the camera's field of view above; change the two together.
        built.fov.value = 30f;
        // No bot or player in this scene has the id -1, so the target starts out matching none of
        // them.
        built.target.value = -1;
        built.spotting = cameraObject.AddComponent<EnemySpotting>();
        HudBuilder.Wire(built.spotting, "m_CompetitorController", built.competitors);
        HudBuilder.Wire(built.spotting, "m_MarksHandler", built.marks.handler);
        HudBuilder.Wire(built.spotting, "m_InBinoculars", built.inBinoculars);
        HudBuilder.Wire(built.spotting, "m_Target", built.target);
        HudBuilder.Wire(built.spotting, "m_CurrentFov", built.fov);
        HudBuilder.Wire(built.spotting, "m_MarkSpeedCurve", speed);
        HudBuilder.Wire(built.spotting, "m_MarkingDuration", markingDuration);
        // Must come after the spawner, player and marks exist, since Arm wires them, and before
        // activation, so that the added components are complete by then.
        if (actions != null)
            built.Arm(world, actions, seed);
        world.SetActive(true);
        cameraObject.SetActive(true);
        return built;
    }

    // a short one-shot effect, resting until played
    private static SceneObject Effect(string name)
    {
        // The continuous rate is zero, so the particles come from the burst alone: 8 of them,
        // within the limit of 10.
        var template = new SceneObject(name);
        var system = template.AddComponent<ParticleSystem>();
        system.playOnAwake = false;
        system.loop = false;
        system.duration = 0.3f;
        system.startLifetime = 0.3f;
        system.burstCount = 8;
        system.maxParticles = 10;
        system.rateOverTime = 0f;
        return template;
    }

    /// <summary>
    /// Hangs an empty child on the bot at a local offset and puts the effect player on it. The
    /// child is its own anchor, so the effect follows the bot, while the template is shared by the
    /// bots.
    /// </summary>
    private static T Part<T>(SceneObject bot, string name, Vector3 at, SceneObject template) where T : Fennick.Particles.ParticlePlayer
    {
        var part = new SceneObject(name);
        part.transform.SetParent(bot.transform, false);
        part.transform.localPosition = at;
        var player = part.AddComponent<T>();
        player.m_Anchor = part.transform;
        player.m_ParticleSystemTemplate = template;
        return player;
    }

    /// <summary>
    /// Adds the fighting parts to each bot, then the two setup components on the world that get the
    /// shared controller, marks, hit pool, spawner and player. It reads the builder's fields, so
    /// Build must have filled them.
    /// </summary>
    private void Arm(SceneObject world, BotActions actions, int seed)
    {
        botsHit.value = true;
        var muzzleFlash = Effect("MuzzleFlash");
        var glintFlash = Effect("Glint");
        var hits = new SceneObject("HitEffects");
        hits.transform.SetParent(world.transform);
        var pool = hits.AddComponent<Fennick.Particles.ParticleSystemPool>();
        pool.m_ParticleTemplate = Effect("HitEffect");
        for (int i = 0; i < bots.Length; i++)
        {
            var bot = bots[i].sceneObject;
            var muzzle = Part<Fennick.Particles.Muzzle>(bot, "MuzzleEnd", new Vector3(0.25f, 1.45f, 0.9f), muzzleFlash);
            var scope = Part<Fennick.Particles.Glint>(bot, "Scope", new Vector3(0.2f, 1.62f, 0.35f), glintFlash);
            scope.m_Radius = 0.35f;
            // The animator is present but disabled from the start.
            bot.AddComponent<AimingAnimator>().enabled = false;
            bot.AddComponent<SOEvents.LookAt>();
            var shoot = bot.AddComponent<BotShootEnemy>();
            // Each bot and role has its own seed, which keeps runs repeatable: with seed 1, bot 0
            // shoots with 1, aims with 101 and glints with 201. The steps of 100 keep the roles
            // apart for up to 100 bots.
            shoot.random = new Random(seed + i);
            HudBuilder.Wire(shoot, "m_MinDelay", actions.minDelay);
            HudBuilder.Wire(shoot, "m_MaxDelay", actions.maxDelay);
            HudBuilder.Wire(shoot, "m_SoundType", CompetitorAudioPlayers.EAudioType.Shoot);
            HudBuilder.Wire(shoot, "m_AlowHitting", botsHit);
            HudBuilder.Wire(shoot, "m_PlayerShot", playerShot);
            HudBuilder.Wire(shoot, "m_KilledPlayer", killed);
            HudBuilder.Wire(shoot, "m_Damage", actions.damage);
            HudBuilder.Wire(shoot, "m_Muzzle", muzzle);
            var aiming = bot.AddComponent<EnemyAiming>();
            aiming.random = new Random(seed + 100 + i);
            HudBuilder.Wire(aiming, "m_ChanceToTargetPlayer", actions.chanceToTargetPlayer);
            // When this is off the field stays unwired, so a test can see the aiming without news
            // of kills.
            if (actions.aimingHearsKills)
                HudBuilder.Wire(aiming, "m_EnemyKilled", killed);
            // The scope part exists either way; without this component nothing here is wired to
            // set it off.
            if (actions.glint)
            {
                var glint = bot.AddComponent<BotGlint>();
                glint.random = new Random(seed + 200 + i);
                HudBuilder.Wire(glint, "m_MinDelay", actions.minDelay);
                HudBuilder.Wire(glint, "m_MaxDelay", actions.maxDelay);
                HudBuilder.Wire(glint, "m_SoundType", CompetitorAudioPlayers.EAudioType.Glint);
                HudBuilder.Wire(glint, "m_PlayerPosition", playerPosition);
                HudBuilder.Wire(glint, "m_Glint", scope);
            }
        }
        var shootSetup = world.AddComponent<BotShootEnemySetup>();
        HudBuilder.Wire(shootSetup, "m_Controller", competitors);
        HudBuilder.Wire(shootSetup, "m_MarksHandler", marks.handler);
        HudBuilder.Wire(shootSetup, "m_OnHitParticlePool", pool);
        var aimingSetup = world.AddComponent<EnemyAimingSetup>();
        HudBuilder.Wire(aimingSetup, "m_Spawner", spawner);
        HudBuilder.Wire(aimingSetup, "m_PlayerId", player);
    }

    /// <summary>
    /// Needs a builder made with actions: otherwise the component was not added, and the `!` merely
    /// hides the null from the compiler.
    /// </summary>
    public BotShootEnemy Shooter(int index) => bots[index].sceneObject.GetComponent<BotShootEnemy>()!;

    public EnemyAiming Aiming(int index) => bots[index].sceneObject.GetComponent<EnemyAiming>()!;

    /// <summary>
    /// Looks the record up by the bot's id, so it depends on the populator having registered the
    /// bots.
    /// </summary>
    public CompetitorData Record(int index) => competitors.GetCompetitor(bots[index].id)!;

    /// <summary>Turns the camera to look at the bot's middle.</summary>
    public void LookAt(int index)
    {
        // Uses the bot's place in the layout and not its transform, so a bot that a test has moved
        // is not followed.
        var direction = Vector3.Normalize(Position(index) - camera.transform.position);
        camera.transform.rotation = EngineMath.LookRotation(direction, Vector3.UnitY);
    }

    /// <summary>
    /// Gives indexes in ascending order whatever the order of spawning: bot 2 followed by bot 0
    /// gives [0, 2]. A spawned enemy that is not in the bots array would show as -1.
    /// </summary>
    public int[] Shown() => spawner.spawnedEnemies.Select(b => bots.ToList().IndexOf(b)).Order().ToArray();
}
