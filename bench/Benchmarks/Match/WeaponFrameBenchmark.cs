/*
 * Wires the weapon view's components by hand in a headless scene and measures two things on it: a
 * stepped frame while aiming, and a lone hit check. Setup creates the event and variable assets,
 * passes the same instances to the components that exchange data through them, then places a
 * competitor behind a bale. It drives the scene through AimingFrame itself until the magazine is
 * empty, so measurement starts in the steady state. AimingFrame advances the host, while
 * ResolvedShot only queries the hit checker and steps nothing. Cleanup puts back the process-wide
 * log level and resets the host.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Jobs;
using Engine;
using Fennick;
using Fennick.Configs;
using Fennick.Configs.DataTypes.Events;
using Fennick.Configs.DataTypes.Variables;
using Fennick.DataTransfer;
using Fennick.Player;
using Fennick.UI.PlayerControl;
using Timer = Fennick.UI.Elements.Timer;

namespace Benchmarks.Match;

/// <summary>
/// The first-person weapon view in steady play. An aiming frame: the sway runs, a kick plays (a new one every tenth
/// frame), the zoom animates between two targets and the fire button is held on an empty magazine; it must allocate
/// nothing. A resolved shot: the hit checker finds a competitor's body behind a bale; only its log line allocates.
/// </summary>
[ShortRunJob(RuntimeMoniker.Net10_0)]
[MemoryDiagnoser]
public class WeaponFrameBenchmark
{
    private HeadlessHost m_Host = null!;
    private RecoilAnimator m_Recoil = null!;
    /// <summary>
    /// Kept because AimingFrame writes a new step into it before each kick.
    /// </summary>
    private RecoilData m_RecoilSteps = null!;
    private FloatEvent m_TargetFov = null!;
    private HitChecker m_Checker = null!;
    private RotationController m_Rotation = null!;
    /// <summary>
    /// Counts on from the 40 set-up frames and is not reset, so the kick and zoom rhythm carries
    /// over into the measured frames.
    /// </summary>
    private int m_Frame;

    [GlobalSetup]
    public void Setup()
    {
        m_Host = new HeadlessHost();
        // the shot still formats its line; it is not written
        Log.minimumLevel = LogLevel.Warning;
        var idleSteps = ConfigAsset.Create<IdleData>();
        var recoilSteps = m_RecoilSteps = ConfigAsset.Create<RecoilData>();
        var idleActive = ConfigAsset.Create<BoolVariable>();
        var idleOffset = ConfigAsset.Create<Vector3Event>();
        var recoilOffset = ConfigAsset.Create<Vector3Event>();
        m_TargetFov = ConfigAsset.Create<FloatEvent>();
        var fov = ConfigAsset.Create<FloatEvent>();
        var shooting = ConfigAsset.Create<SOEvents.BoolEvent>();
        var request = ConfigAsset.Create<GameEvent>();
        var valid = ConfigAsset.Create<GameEvent>();
        var hitShoot = ConfigAsset.Create<SOEvents.BoolEvent>();
        var ammo = ConfigAsset.Create<AmmoEvent>();
        var rifle = ConfigAsset.Create<Weapon>();
        rifle.m_FireRate = ConfigAsset.Create<CooldownConfig>();
        rifle.m_FireRate.m_Duration = 0.2f;
        rifle.m_Damage = new ModifyableInt(40);
        rifle.m_BodyDamage = new ModifyableInt(10);
        var weapon = ConfigAsset.Create<SOEvents.WeaponEvent>();
        weapon.value = rifle;
        var spawn = ConfigAsset.Create<SpawnEvent>();
        var posture = ConfigAsset.Create<CharacterPosture>();
        // The view is 1.6 above the spawn at the origin. A level line at that height crosses the
        // bale (y from 0 to 2) and then the body (y from 0.3 to 2.1), which is what the shot
        // needs. Moving any of the three can make the set-up check fail.
        posture.m_CameraOffset = new Vector3(0f, 1.6f, 0f);
        spawn.value = new Spawn { m_Posture = posture, m_Position = Vector3.Zero };
        var boostActive = ConfigAsset.Create<SOEvents.BoolEvent>();
        boostActive.value = true;
        var boost = BenchWiring.Set(ConfigAsset.Create<SingleBoost>(), ("m_Active", boostActive), ("m_Power", ConfigAsset.Create<SOEvents.FloatEvent>()));

        var camera = new SceneObject("Camera");
        // Both objects stay inactive while their components are added and wired, so that nothing
        // runs on an unset field. They are activated only after the timer, controller and checker
        // are linked to each other.
        camera.SetActive(false);
        m_Rotation = BenchWiring.Set(camera.AddComponent<RotationController>(), ("m_IdleOffsetEvent", idleOffset), ("m_RecoilOffsetEvent", recoilOffset),
            ("m_Respawning", ConfigAsset.Create<SOEvents.BoolEvent>()));
        var ray = BenchWiring.Set(camera.AddComponent<Raycast>(), ("m_SpawnEvent", spawn));
        BenchWiring.Set(camera.AddComponent<IdleAnimator>(), ("m_PlayerIdleSteps", idleSteps), ("m_IdleProgress", ConfigAsset.Create<ProgressableStepVariable>()),
            ("m_IdleActive", idleActive), ("m_IdleOffset", idleOffset));
        m_Recoil = BenchWiring.Set(camera.AddComponent<RecoilAnimator>(), ("m_PlayerRecoilSteps", recoilSteps),
            ("m_RecoilProgress", ConfigAsset.Create<ProgressableStepVariable>()), ("m_RecoilOffset", recoilOffset));
        BenchWiring.Set(camera.AddComponent<ZoomAnimator>(), ("m_TargetFov", m_TargetFov), ("m_Fov", fov), ("m_ZoomSwitchTime", 0.1f),
            ("m_Curve", AnimationCurve.Linear(0f, 0f, 1f, 1f)));
        var obj = new SceneObject("Weapon");
        obj.SetActive(false);
        var button = BenchWiring.Set(obj.AddComponent<RequestShoot>(), ("m_RequestShoot", request), ("m_Shooting", shooting));
        var timer = obj.AddComponent<Timer>();
        var controller = BenchWiring.Set(obj.AddComponent<WeaponController>(), ("m_Ammo", ammo), ("m_Weapon", weapon), ("m_RequestShoot", request),
            ("m_ValidShoot", valid), ("m_ShootTimer", timer));
        // Closes the firing loop: the controller learns from the timer that a shot's time is over,
        // and without this link nothing here would tell it so.
        timer.finished.AddListener(controller.OnFinishedShooting);
        m_Checker = BenchWiring.Set(camera.AddComponent<HitChecker>(), ("m_Ray", ray), ("m_Weapon", weapon), ("m_HitShoot", hitShoot),
            ("m_IdleActive", idleActive), ("m_BehindCoverDamageBoost", boost));
        camera.SetActive(true);
        obj.SetActive(true);
        // One loop fills both step tables, counted by the idle table's size, so the recoil table
        // must accept the same indices. GetStep hands out a reference, which is why its result can
        // be assigned to.
        for (int i = 0; i < IdleData.m_TotalSize; i++)
        {
            idleSteps.GetStep(i) = new IdleData.SInterpolationData(i, i + 1, 0.2f, 0.4f, 2f);
            recoilSteps.GetStep(i) = new RecoilData.SData(new Vector3(-1f, 0.3f, 0f), 2.5f);
        }
        // The idle animator and the hit checker hold this same variable, so both see the sway as
        // on.
        idleActive.m_Value = true;

        // a competitor twenty metres ahead behind a bale: the shot passes the bale through the boost
        var character = new SceneObject("Competitor_1");
        character.transform.position = new Vector3(0f, 0f, 20f);
        var body = new SceneObject("Body");
        body.transform.SetParent(character.transform, false);
        body.transform.localPosition = new Vector3(0f, 1.2f, 0f);
        body.AddComponent<BoxCollider>().size = new Vector3(0.6f, 1.8f, 0.6f);
        BenchWiring.Set(body.AddComponent<HitTarget>(), ("m_TargetOwner", character), ("m_TargetType", HitTarget.TargetType.CompetitorBody));
        var bale = new SceneObject("Bale");
        bale.transform.position = new Vector3(0f, 1f, 10f);
        bale.AddComponent<BoxCollider>().size = new Vector3(2f, 2f, 1f);
        var competitors = new SceneObject("Competitors").AddComponent<CompetitorsController>();
        competitors.m_Competitors.Add(new CompetitorData(1) { m_Object = character });
        // The checker is wired a second time here because the competitors list did not exist when
        // its other fields were set.
        BenchWiring.Set(m_Checker, ("m_Competitors", competitors));

        // Lets the activated components run a few frames before the fire button is held.
        m_Host.StepFrames(3);
        // an automatic weapon: the held button asks every frame
        BenchWiring.Set(button, ("m_IsAutomatic", true));
        // the magazine is emptied by the held button, which then keeps asking in vain
        ammo.maxValue = 2;
        ammo.value = 2;
        shooting.value = true;
        // These 40 frames also play 4 kicks (frames 10, 20, 30 and 40) and set the zoom target 6
        // times (frames 6 to 36), so both animations are warm before measurement.
        for (int i = 0; i < 40; i++)
            AimingFrame();
        // Stops the run if its premise does not hold: with cartridges left, the aiming frame would
        // include real shots, and a miss would leave ResolvedShot measuring a different path.
        if (ammo.value != 0 || !m_Checker.CheckShoot())
            throw new InvalidOperationException($"set-up: {ammo.value} cartridges left, the shot missed");
        Console.WriteLine($"// idle offset {idleOffset.value}, recoil offset {recoilOffset.value}, fov {fov.value}");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // The level is process-wide, so it would outlast this benchmark. It is set to Debug
        // whatever it was before Setup.
        Log.minimumLevel = LogLevel.Debug;
        m_Host.Reset();
    }

    [Benchmark]
    public float AimingFrame()
    {
        m_Frame++;
        // The step after the current index is written first and the kick started second, so the
        // kick finds a filled step. The modulo wraps the end of the table: at index m_TotalSize -
        // 1 the write goes to step 0.
        if (m_Frame % 10 == 0)
        {
            // a fresh step, as the server's refills keep them
            m_RecoilSteps.GetStep((m_RecoilSteps.index + 1) % RecoilData.m_TotalSize) = new RecoilData.SData(new Vector3(-1f, 0.3f, 0f), 2.5f);
            m_Recoil.Recoil();
        }
        // The target flips every sixth frame: frame 6 sets 10, frame 12 sets 30, frame 18 sets 10
        // again. Setting it this often keeps the zoom supplied with new work.
        if (m_Frame % 6 == 0)
            m_TargetFov.value = m_Frame % 12 == 0 ? 30f : 10f;
        m_Host.Step();
        // Returned so that the benchmark has a result that the JIT cannot discard.
        return m_Rotation.tilt;
    }

    /// <summary>
    /// The scene does not move between calls, so each call resolves the same shot from where the
    /// last stepped frame left the view.
    /// </summary>
    [Benchmark]
    public bool ResolvedShot() => m_Checker.CheckShoot();
}
