/*
 * Checks how RotationController turns swipes into camera angles and roll, and how Damper derives a
 * damping factor from the zoom step. Most tests call Make for a ready controller and then drive it
 * by assigning event values or calling its handlers, reading the result from its angles, tilt and
 * speed. Angles and tilt change as soon as a swipe is assigned, while the tilt's decay and the
 * write to the camera's transform need a host step. The damper test builds its own curves and
 * events and needs no frames.
 */
using System.Numerics;
using Engine;
using Fennick.Configs;
using Fennick.Configs.DataTypes.Events;
using Fennick.Player;
using Game.Tests.Events;
using BoolEvent = SOEvents.BoolEvent;
using FloatEvent = SOEvents.FloatEvent;

namespace Game.Tests.Match.View.Hud;

public class RotationTests : IDisposable
{
    private readonly HeadlessHost m_Host = new();
    /// <summary>
    /// xUnit builds a new instance of the class for each case, so these events start fresh and no
    /// limits, spawn rotation or respawn flag carry over from another test.
    /// </summary>
    private readonly FloatEvent m_Sensitivity = ConfigAsset.Create<FloatEvent>();
    private readonly Vector3Event m_SpawnRotation = ConfigAsset.Create<Vector3Event>();
    private readonly RotationLimitsEvent m_Limits = ConfigAsset.Create<RotationLimitsEvent>();
    private readonly SOEvents.Vector3Event m_Swipe = ConfigAsset.Create<SOEvents.Vector3Event>();
    private readonly BoolEvent m_Respawning = ConfigAsset.Create<BoolEvent>();

    public RotationTests() => m_Host.Reset();

    public void Dispose() => m_Host.Reset();

    /// <summary>A controller on an 1800 × 900 screen: a swipe of 10 px turns the yaw 1° and the pitch −1° at speed 1.</summary>
    private RotationController Make(float sensitivity = 1.25f, float? fov = 60f)
    {
        // The object stays inactive until its events and screen size are set, so the component
        // becomes active with all of them in place. The field of view comes last, and passing null
        // leaves it out, which keeps the speed at 0.
        m_Sensitivity.value = sensitivity;
        var camera = new SceneObject("Camera");
        camera.SetActive(false);
        var rotation = camera.AddComponent<RotationController>()
            .Set("m_RotationSensitivity", m_Sensitivity).Set("m_OriginalRotationEvent", m_SpawnRotation)
            .Set("m_RotationLimits", m_Limits).Set("m_InputDelta", m_Swipe).Set("m_Respawning", m_Respawning);
        rotation.SetScreenSize(new Vector2(1800f, 900f));
        camera.SetActive(true);
        m_Host.Step();
        if (fov is { } f)
            rotation.OnFovChanged(f);
        return rotation;
    }

    /// <summary>
    /// Assigning the event is the swipe itself, and an equal value counts again: five identical
    /// swipes build up tilt five times. The 7 in Z must not reach the angles, whose Z the tests
    /// expect to be 0.
    /// </summary>
    private void Swipe(float x, float y = 0f) => m_Swipe.value = new Vector3(x, y, 7f);

    /// <summary>
    /// Pitch is X and yaw is Y in both points, with the two minima given before the two maxima.
    /// </summary>
    private static RotationLimits Limits(float minPitch, float minYaw, float maxPitch, float maxYaw) =>
        new() { m_Min = new Vector2(minPitch, minYaw), m_Max = new Vector2(maxPitch, maxYaw) };

    [Theory]
    // sensitivity, field of view (none: never arrived) → speed
    [InlineData(1.25f, 60f, 1f)]
    [InlineData(1.25f, 30f, 0.5f)]
    [InlineData(2.5f, 60f, 2f)]
    [InlineData(1.25f, null, 0f)]
    public void TheSpeedIsTheSensitivityOverTheDividerTimesTheFieldOfView(float sensitivity, float? fov, float speed)
    {
        // Speed is sensitivity / 1.25 × field of view / 60, so 1.25 at 30° gives 0.5, and a swipe
        // of (100, 50) then turns the yaw 5° and the pitch −2.5°. A later change of sensitivity
        // takes effect without a step or a new field of view.
        var rotation = Make(sensitivity, fov);
        Assert.Equal(speed, rotation.rotationSpeed, 5);
        Swipe(100f, 50f);
        Assert.Equal(new Vector3(-5f * speed, 10f * speed, 0f), rotation.angles);
        m_Sensitivity.value = 2.5f;
        Assert.Equal(2f * (fov ?? 0f) / 60f, rotation.rotationSpeed, 5);
    }

    [Fact]
    public void AYawWrapsAtThreeSixtyAndTiltsByTheTurnItselfAcrossIt()
    {
        var rotation = Make();
        Swipe(3500f);
        Assert.Equal(350f, rotation.angles.Y, 3);
        // The first swipe leaves a tilt of −0.3. The 0.2 s hold and the decay to 0.05 take about 2
        // s, so after 3 s the next tilt starts from 0.
        m_Host.StepSeconds(3f);
        Assert.Equal(0f, rotation.tilt);
        Swipe(200f);
        Assert.Equal(10f, rotation.angles.Y, 3);
        // a 20° turn to the right rolls the view by −0.2, not the other way round by a −340° difference
        Assert.Equal(-0.2f, rotation.tilt, 4);
    }

    [Theory]
    // yaw turn → tilt
    [InlineData(0.5f, 0f)]
    [InlineData(1000f, -0.3f)]
    [InlineData(-1000f, 0.3f)]
    [InlineData(50f, -0.05f)]
    public void SmallTurnsDoNotTiltAndLargeOnesTiltByTheLargestStep(float swipeX, float tilt)
    {
        // The tilt is −0.01 per degree turned: 50 px is 5° and gives −0.05. 1000 px is 100° and
        // would give −1, but one swipe adds at most 0.3. A turn of 0.05° adds nothing.
        var rotation = Make();
        Swipe(swipeX);
        Assert.Equal(tilt, rotation.tilt, 4);
    }

    [Fact]
    public void TheTiltHoldsThenDecaysAndSnapsToZeroAndNeverPassesTheLargestAngle()
    {
        var rotation = Make();
        // Five capped steps would sum to −1.5, so −1 shows the limit on the total. No frame runs
        // between them, so nothing decays meanwhile.
        for (int i = 0; i < 5; i++)
            Swipe(1000f);
        Assert.Equal(-1f, rotation.tilt, 4);
        var seen = new List<(float time, float tilt)>();
        for (int frame = 1; frame <= 150; frame++)
        {
            m_Host.Step();
            seen.Add((frame * HeadlessHost.DefaultDelta, rotation.tilt));
        }
        // Time counts from the last swipe, and the small margin keeps rounding at the 0.2 s
        // boundary from deciding the result.
        Assert.All(seen.Where(s => s.time < 0.2f - 1e-4f), s => Assert.Equal(-1f, s.tilt));
        int snap = seen.FindIndex(s => s.tilt == 0f);
        Assert.True(snap > 0, "the tilt never returned to 0");
        // it decays at the remove speed (1/s): after the hold, each frame takes its share of what is left
        for (int i = seen.FindIndex(s => s.tilt > -1f) + 1; i < snap; i++)
            Assert.Equal(seen[i - 1].tilt * (1f - HeadlessHost.DefaultDelta), seen[i].tilt, 4);
        // the last decay step goes just below 0.05, the next frame snaps
        Assert.InRange(seen[snap - 1].tilt, -0.05f, -0.05f * (1f - HeadlessHost.DefaultDelta));
        Assert.All(seen.Skip(snap), s => Assert.Equal(0f, s.tilt));
    }

    [Fact]
    public void LimitsClampEachAxisAndEqualLimitPointsSwitchClampingOff()
    {
        var rotation = Make();
        m_Limits.value = Limits(0f, 0f, 0f, 0f);
        Swipe(900f, 900f);
        Assert.Equal(new Vector3(-90f, 90f, 0f), rotation.angles);

        // A new spawn rotation sets the angles back to zero, since they are kept relative to it.
        m_SpawnRotation.value = new Vector3(0f, 180f, 0f);
        Assert.Equal(Vector3.Zero, rotation.angles);
        m_Limits.value = Limits(-20f, -60f, 30f, 60f);
        Swipe(900f, -900f);
        Assert.Equal(new Vector3(30f, 60f, 0f), rotation.angles);
        // From (30, 60) this swipe asks for −180° of pitch and −150° of yaw, which overshoots both
        // minima.
        Swipe(-1500f, 1800f);
        Assert.Equal(new Vector3(-20f, -60f, 0f), rotation.angles);
        // new limits bring the yaw inside at once, the pitch only with the next swipe
        m_Limits.value = Limits(-10f, -30f, 10f, 30f);
        Assert.Equal(new Vector3(-20f, -30f, 0f), rotation.angles);
        Swipe(0f, 0f);
        Assert.Equal(new Vector3(-10f, -30f, 0f), rotation.angles);
    }

    [Fact]
    public void SwipesInCoverDuringACoverMoveOrWhileRespawningLeaveTheAngles()
    {
        // Each block is lifted before the next is set, so every swipe meets just one of them. The
        // final 10° rather than 40° shows that blocked swipes are dropped, not saved up.
        var rotation = Make();
        rotation.OnCoverAnimated(true);
        Swipe(100f);
        rotation.OnCoverAnimated(false);
        rotation.OnCoverEntered(true);
        Swipe(100f);
        rotation.OnCoverEntered(false);
        m_Respawning.value = true;
        Swipe(100f);
        Assert.Equal(Vector3.Zero, rotation.angles);
        m_Respawning.value = false;
        Swipe(100f);
        Assert.Equal(10f, rotation.angles.Y, 4);
    }

    [Fact]
    public void TheCameraIsWrittenOnceAFrameFromTheLatestAnglesAndOffsets()
    {
        var rotation = Make();
        m_SpawnRotation.value = new Vector3(0f, 90f, 0f);
        m_Host.Step();
        int writes = rotation.cameraWrites;
        Swipe(100f, -50f);
        Swipe(100f, -50f);
        rotation.OnIdleOffsetChanged(new Vector3(1f, 0f, 0f));
        rotation.OnRecoilOffsetChanged(new Vector3(-2f, 0.5f, 0f));
        m_Host.Step();
        Assert.Equal(writes + 1, rotation.cameraWrites);
        // Two swipes give pitch 10 and yaw 20, to which the spawn yaw and both offsets are added.
        // The absolute dot product is compared because q and −q are the same rotation.
        // RotationAngles includes the spawn yaw but not the offsets.
        var expected = EngineMath.EulerToQuaternion(new Vector3(10f + 1f - 2f, 20f + 90f + 0.5f, rotation.tilt));
        Assert.True(MathF.Abs(Quaternion.Dot(expected, rotation.transform.localRotation)) > 0.99999f);
        Assert.Equal(new Vector3(10f, 110f, 0f), rotation.RotationAngles);
        // swipes converted both ways agree
        Assert.Equal(new Vector3(100f, -50f, 0f), rotation.AnglesToSwipe(rotation.SwipeToAngles(new Vector3(100f, -50f, 0f))));
    }

    [Fact]
    public void ABrokenSwipeOrAZeroScreenLeavesTheAnglesAsTheyWere()
    {
        var rotation = Make();
        Swipe(100f);
        // One non-finite component discards the whole swipe: the finite 5 beside it moves neither
        // axis.
        Swipe(float.NaN, 5f);
        Swipe(5f, float.PositiveInfinity);
        rotation.SetScreenSize(Vector2.Zero);
        Swipe(100f);
        Assert.Equal(new Vector3(0f, 10f, 0f), rotation.angles);
        Assert.True(float.IsFinite(rotation.tilt));
    }

    [Fact]
    public void WithoutARespawningChannelTheCameraIsNeverWritten()
    {
        var camera = new SceneObject("Camera");
        var rotation = camera.AddComponent<RotationController>().Set("m_InputDelta", m_Swipe);
        m_Host.Step();
        rotation.OnFovChanged(60f);
        // The speed is set by hand as no sensitivity event is attached, so a zero speed is not
        // what holds back the write.
        rotation.RecalculateSpeed(1.25f);
        Swipe(100f);
        m_Host.Step();
        Assert.Equal(0, rotation.cameraWrites);
    }

    [Theory]
    // zoom step, step count → damp (the curve is 1 − progress / 2)
    [InlineData(1f, 4f, 1f)]
    [InlineData(9f, 9f, 0.5f)]
    [InlineData(5f, 9f, 0.75f)]
    public void TheDampingFollowsTheZoomProgressAndResetsToOne(float step, float count, float damp)
    {
        var curve = ConfigAsset.Create<CurveVariable>();
        curve.m_Value = new AnimationCurve(new Keyframe(0f, 0f, 1f, 1f), new Keyframe(1f, 1f, 1f, 1f));
        var fov = ConfigAsset.Create<FovSettings>();
        fov.m_Curve = curve;
        fov.m_MinZoomFov = 30f;
        fov.m_ZoomAmplitude = 20f;
        fov.m_MinStep = 1f;
        fov.m_MaxStep = 9f;
        var zoom = ConfigAsset.Create<FloatEvent>();
        var steps = ConfigAsset.Create<FloatEvent>();
        steps.value = count;
        var damper = (Damper)ConfigAsset.CreateUninitialized(typeof(Damper), "Damper");
        // Tangents equal to the slope between the keys make the curve a straight line. The
        // expected values match a progress of (step − 1) / (count − 1): step 5 of 9 is 4 / 8,
        // giving 1 − 0.25 = 0.75.
        damper.m_DampCurve = new AnimationCurve(new Keyframe(0f, 1f, -0.5f, -0.5f), new Keyframe(1f, 0.5f, -0.5f, -0.5f));
        damper.m_FovSettings = fov;
        damper.m_StepCount = steps;
        damper.m_InputZoomDelta = zoom;
        // The hooks run once the fields are filled, and from then on a new zoom value updates the
        // damping.
        damper.RunLoadHooks();
        Assert.Equal(1f, damper.damp);
        zoom.value = step;
        Assert.Equal(damp, damper.damp, 3);
        damper.ResetDamp();
        Assert.Equal(1f, damper.damp);
        // no zoom range yet (0 over 0): no damping rather than NaN
        steps.value = 1f;
        zoom.value = 1f;
        Assert.Equal(1f, damper.damp);
    }
}
