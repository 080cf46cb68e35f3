/*
 * Measures one frame of first-person aiming together with a running cover move. Setup wires two
 * separate cameras, one turned by swipes through RotationController and one moved by
 * CoverAnimator, then warms them up. Frame sends its swipes through the shared m_Swipe channel,
 * steps the host and checks the result, so a broken set-up throws instead of giving a timing.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Jobs;
using Engine;
using Fennick.Configs;
using Fennick.Configs.DataTypes.Events;
using Fennick.Player;
using Fennick.UI.PlayerControl;

namespace Benchmarks.Match;

/// <summary>
/// The first-person camera in steady play: a frame in which two swipes arrive (the rotation is still written once),
/// the tilt decays and a cover move runs on the cover camera. It must allocate nothing.
/// </summary>
[ShortRunJob(RuntimeMoniker.Net10_0)]
[MemoryDiagnoser]
public class AimFrameBenchmark
{
    private HeadlessHost m_Host = null!;
    private RotationController m_Rotation = null!;
    private CoverAnimator m_Cover = null!;
    private SOEvents.Vector3Event m_Swipe = null!;
    /// <summary>
    /// Sign of the swipes. Frame turns it against the angle once that passes 50 either way: at 53
    /// it becomes -1 and stays so until the angle is below -50.
    /// </summary>
    private float m_Direction = 1f;

    [GlobalSetup]
    public void Setup()
    {
        m_Host = new HeadlessHost();
        var sensitivity = ConfigAsset.Create<SOEvents.FloatEvent>();
        sensitivity.value = 1.25f;
        var spawnRotation = ConfigAsset.Create<Vector3Event>();
        spawnRotation.value = new Vector3(0f, 90f, 0f);
        var limits = ConfigAsset.Create<RotationLimitsEvent>();
        // The Y limits of 60 lie beyond the turning point of 50 in Frame, so the swipes reverse
        // before the clamp is reached.
        limits.value = new RotationLimits { m_Min = new Vector2(-25f, -60f), m_Max = new Vector2(20f, 60f) };
        var respawning = ConfigAsset.Create<SOEvents.BoolEvent>();
        m_Swipe = ConfigAsset.Create<SOEvents.Vector3Event>();

        var camera = new SceneObject("Camera");
        // Kept inactive until the events and the screen size are set, so the component does not
        // become active half wired.
        camera.SetActive(false);
        // Fields are named by string, so the compiler will not catch a rename in the component.
        m_Rotation = BenchWiring.Set(camera.AddComponent<RotationController>(), ("m_RotationSensitivity", sensitivity),
            ("m_OriginalRotationEvent", spawnRotation), ("m_RotationLimits", limits), ("m_InputDelta", m_Swipe),
            ("m_Respawning", respawning), ("m_TiltRemoveDelay", 0f));
        m_Rotation.SetScreenSize(new Vector2(1280f, 720f));
        camera.SetActive(true);

        var posture = ConfigAsset.Create<CharacterPosture>();
        posture.m_CameraOffset = new Vector3(0f, 1.6f, 0f);
        posture.m_CoverHeightMultiplier = 0.5f;
        posture.m_CoverRotationOffset = new Vector3(-12f, 0f, 0f);
        var spawn = ConfigAsset.Create<SpawnEvent>();
        spawn.value = new Spawn { m_Posture = posture, m_Position = new Vector3(4f, 1f, 2f) };
        var coverCamera = new SceneObject("CoverCamera");
        coverCamera.SetActive(false);
        // a move that lasts the whole run
        m_Cover = BenchWiring.Set(coverCamera.AddComponent<CoverAnimator>(), ("m_Duration", 1e7f), ("m_OriginalRotationEvent", spawnRotation), ("m_SpawnEvent", spawn));
        coverCamera.SetActive(true);
        // Both cameras get three frames to start before the field of view changes and the cover
        // move begins.
        m_Host.StepFrames(3);
        m_Rotation.OnFovChanged(50f);
        m_Cover.Hide(true);
        // Warms up through the same checks as the measured frame.
        for (int i = 0; i < 20; i++)
            Frame();
        Console.WriteLine($"// angles {m_Rotation.angles}, tilt {m_Rotation.tilt}, cover progress {m_Cover.progress}");
    }

    [GlobalCleanup]
    public void Cleanup() => m_Host.Reset();

    /// <summary>Two swipes and one frame; a frame that writes the camera more than once is a failure.</summary>
    [Benchmark]
    public float Frame()
    {
        // The counter keeps growing, so the writes of this frame are the difference from this
        // value.
        int writes = m_Rotation.cameraWrites;
        // The two swipes add up to 21 across and -1 down, times the direction, yet must lead to
        // one camera write.
        m_Swipe.value = new Vector3(12f * m_Direction, -3f * m_Direction, 0f);
        m_Swipe.value = new Vector3(9f * m_Direction, 2f * m_Direction, 0f);
        m_Host.Step();
        if (m_Rotation.cameraWrites - writes != 1 || !m_Cover.running)
            throw new InvalidOperationException($"{m_Rotation.cameraWrites - writes} camera writes in one frame, cover move running {m_Cover.running}");
        // back and forth inside the limits
        if (MathF.Abs(m_Rotation.angles.Y) > 50f)
            m_Direction = -MathF.Sign(m_Rotation.angles.Y);
        // Returned so that the benchmark has a result to consume.
        return m_Rotation.tilt;
    }
}
