/*
 * Checks the idle sway, the recoil kick and the look-at turning of the first-person view against
 * hand-computed positions. Sway and Kick each wire one animator to fresh assets, fill its ring of
 * steps with simple values and count what it raises. The tests then advance the host by
 * quarter-second frames and compare offsets, published progress and step indexes. Frame counts
 * matter: a sway step lasts eight frames and a kick two.
 */
using System.Numerics;
using Engine;
using Fennick;
using Fennick.Configs;
using Fennick.Configs.DataTypes.Events;
using Fennick.Configs.DataTypes.Variables;
using Fennick.DataTransfer;
using Fennick.Player;
using Game.Tests.Events;
using BoolEvent = SOEvents.BoolEvent;
using LookAt = SOEvents.LookAt;
using SOEvent = SOEvents.SOEvent;

namespace Game.Tests.Match.View.FirstPerson;

public class FirstPersonAnimatorTests : IDisposable
{
    // a quarter-second frame keeps the step arithmetic exact
    private readonly HeadlessHost m_Host = new(0.25f);

    /// <summary>
    /// The host is reset before as well as after a test, so scene objects left by an earlier one do
    /// not take part in the frames stepped here.
    /// </summary>
    public FirstPersonAnimatorTests() => m_Host.Reset();

    public void Dispose() => m_Host.Reset();

    private sealed class Sway
    {
        public readonly IdleData steps = ConfigAsset.Create<IdleData>();
        public readonly Fennick.Configs.DataTypes.Events.Vector3Event offset = ConfigAsset.Create<Fennick.Configs.DataTypes.Events.Vector3Event>();
        public readonly ProgressableStepVariable progress = ConfigAsset.Create<ProgressableStepVariable>();
        public readonly BoolVariable active = ConfigAsset.Create<BoolVariable>();
        public readonly BoolEvent interrupt = ConfigAsset.Create<BoolEvent>();
        public readonly Damper damper = ConfigAsset.Create<Damper>();
        public readonly IdleAnimator animator;
        /// <summary>
        /// Holds the step index at the moment more steps are asked for. The index has already moved
        /// on by then, so leaving step 9 records 10.
        /// </summary>
        public readonly List<int> requests = new();
        public int offsets;

        public Sway()
        {
            var obj = new SceneObject("Sway");
            // Inactive until the references are set, so the animator wakes with its assets in
            // place.
            obj.SetActive(false);
            animator = obj.AddComponent<IdleAnimator>().Set("m_IdleOffset", offset).Set("m_PlayerIdleSteps", steps)
                .Set("m_IdleProgress", progress).Set("m_IdleActive", active).Set("m_InterruptEvent", interrupt).Set("m_Damper", damper);
            obj.SetActive(true);
            // the ring as the handshake fills it: every step two seconds long, a quarter turn at radius 1
            for (int i = 0; i < IdleData.m_TotalSize; i++)
                steps.GetStep(i) = new IdleData.SInterpolationData(0f, MathF.PI / 2f, 1f, 1f, 0.5f);
            animator.idleStart.AddListener(() => requests.Add(steps.index));
            offset.RegisterListener(_ => offsets++);
        }
    }

    [Fact]
    public void TheSwayRunsOnlyWhenEnabledAndNotInterruptedAndItsStepsLastOneOverTheirCoefficient()
    {
        var sway = new Sway();
        Assert.False(sway.active.m_Value);
        m_Host.StepFrames(4);
        Assert.Equal(0, sway.offsets);
        sway.animator.OnIdleEnable(true);
        // Enabled but interrupted: the step's clock must stand still as well as the offset, hence
        // the check on its time below.
        sway.interrupt.value = true;
        m_Host.StepFrames(4);
        Assert.Equal((0, 0f), (sway.offsets, sway.steps.currentStep.time));

        sway.interrupt.value = false;
        // Four frames make one second, half of a step whose coefficient 0.5 gives 1 / 0.5 = 2
        // seconds. The angle is then half of π/2, which is π/4.
        m_Host.StepFrames(4);
        // half of the quarter turn after one second
        Assert.Equal(new Vector3(-MathF.Sin(MathF.PI / 4f), MathF.Cos(MathF.PI / 4f), 0f), sway.offset.value);
        // The published time is where the last frame began, 0.75, while the offset already stands
        // at 1 second.
        Assert.Equal(new Fennick.GameRoom.Utils.ProgressableStep(0, 0.75f), sway.progress.m_ProgressableStep);
        // Eight frames complete the step. Its time goes back to 0, so the entry starts afresh when
        // the ring comes round again.
        m_Host.StepFrames(4);
        Assert.Equal(1, sway.steps.index);
        Assert.Equal(0f, sway.steps.GetStep(0).time);
    }

    [Fact]
    public void LeavingStepsNineAndNineteenAsksForMoreSteps()
    {
        var sway = new Sway();
        sway.animator.OnIdleEnable(true);
        // Nine steps of eight frames finish steps 0 to 8 and leave the index at 9, just before the
        // first request.
        m_Host.StepFrames(8 * 9);
        Assert.Empty(sway.requests);
        m_Host.StepFrames(8);
        Assert.Equal(new[] { 10 }, sway.requests);
        // Ten more steps finish 10 to 19, and the index wraps to 0 as the second request goes out.
        m_Host.StepFrames(8 * 10);
        Assert.Equal(new[] { 10, 0 }, sway.requests);
    }

    [Fact]
    public void ADamperChangeFromOneToAHalfMovesTheAppliedFactorOnAClockSlowedByItsSquare()
    {
        var sway = new Sway();
        sway.animator.OnIdleEnable(true);
        // One frame at factor 1 first, so the change below starts from a settled value.
        m_Host.Step();
        sway.damper.Set("m_Damp", 0.5f);
        m_Host.Step();
        // speed 4 × |0.5 − 1| = 2 units; the first frame runs at 1² and moves an eighth of the way
        Assert.Equal(0.9375f, sway.animator.appliedDamp, 5);
        m_Host.Step();
        // The second frame's 0.25 is scaled by the square of the factor it started with, 0.9375,
        // giving a clock of about 0.47 of the 2 units.
        float clock = 0.25f + 0.25f * 0.9375f * 0.9375f;
        Assert.Equal(1f - 0.5f * clock / 2f, sway.animator.appliedDamp, 5);
        // Even at the slowest rate, 0.25 × 0.5² = 0.0625 a frame, forty frames cover 2.5 units,
        // more than the 2 the change needs.
        m_Host.StepFrames(40);
        Assert.Equal(0.5f, sway.animator.appliedDamp, 5);
        // The steps have radius 1, so the length of the offset is the applied factor itself.
        Assert.Equal(sway.animator.appliedDamp, sway.offset.value.Length(), 4);
    }

    /// <summary>
    /// Wires a recoil animator whose linear scale curve, field-of-view offset 4 and scale offset
    /// 0.2 give round results. Fill is a separate call because the tests step one frame before they
    /// load the ring.
    /// </summary>
    private sealed class Kick
    {
        public readonly RecoilData steps = ConfigAsset.Create<RecoilData>();
        public readonly ProgressableStepVariable progress = ConfigAsset.Create<ProgressableStepVariable>();
        public readonly FloatEvent targetFov = ConfigAsset.Create<FloatEvent>();
        public readonly FloatEvent cameraFov = ConfigAsset.Create<FloatEvent>();
        public readonly Fennick.Configs.DataTypes.Events.Vector3Event scale = ConfigAsset.Create<Fennick.Configs.DataTypes.Events.Vector3Event>();
        public readonly ToggleEvent scope = ConfigAsset.Create<ToggleEvent>();
        public readonly GameEvent shoot = ConfigAsset.Create<GameEvent>();
        public readonly Fennick.Configs.DataTypes.Events.Vector3Event offset = ConfigAsset.Create<Fennick.Configs.DataTypes.Events.Vector3Event>();
        public readonly QuaternionEvent tilt = ConfigAsset.Create<QuaternionEvent>();
        public readonly SOEvent end = ConfigAsset.Create<SOEvent>();
        public int ends;

        public Kick()
        {
            var scaleCurve = ConfigAsset.Create<CurveVariable>();
            scaleCurve.m_Value = AnimationCurve.Linear(0f, 0f, 1f, 1f);
            var obj = new SceneObject("Recoil");
            obj.SetActive(false);
            obj.AddComponent<RecoilAnimator>().Set("m_PlayerRecoilSteps", steps).Set("m_RecoilProgress", progress)
                .Set("m_TargetFov", targetFov).Set("m_CameraFov", cameraFov).Set("m_Scale", scale).Set("m_ScopeEvent", scope)
                .Set("m_ShootEvent", shoot).Set("m_RecoilOffset", offset).Set("m_RotationOffset", tilt).Set("m_ScaleCurve", scaleCurve)
                .Set("m_ScaleOffset", 0.2f).Set("m_FovOffset", 4f).Set("m_RotationMultiplier", 10f).Set("m_RecoilEnd", end);
            obj.SetActive(true);
            end.Register(() => ends++);
            targetFov.value = 20f;
        }

        /// <summary>Every kick half a second long; step i kicks (−(i + 1), 0.5, 0).</summary>
        public void Fill()
        {
            // GetStep returns a reference, so the assignment changes the ring's own entry. The
            // rate of 2 per second makes a kick last 1 / 2 second.
            for (int i = 0; i < RecoilData.m_TotalSize; i++)
                steps.GetStep(i) = new RecoilData.SData(new Vector3(-(i + 1), 0.5f, 0f), 2f);
        }
    }

    [Fact]
    public void TwoShotsInOneStepCarryWhatWasLeftOfTheFirstKickAndEachStepEndsOnce()
    {
        var kick = new Kick();
        m_Host.Step();
        kick.Fill();
        // Lets step 0 run out without a shot. It needs two frames, and the spare four show that
        // its end is not raised again.
        m_Host.StepFrames(6);
        Assert.Equal(1, kick.ends);

        kick.shoot.Raise();
        // The shot moves to step 1 and applies its full kick, −(1 + 1) = −2, before a frame
        // passes.
        Assert.Equal(new Vector3(-2f, 0.5f, 0f), kick.offset.value);
        m_Host.Step();
        kick.shoot.Raise();
        // a quarter second into a half-second step: half of step 1's kick carries into step 2
        Assert.Equal(new Fennick.GameRoom.Utils.ProgressableStep(1, 0.25f), kick.progress.m_ProgressableStep);
        Assert.Equal(new Vector3(-3f - 1f, 0.5f + 0.25f, 0f), kick.offset.value);
        m_Host.StepFrames(10);
        // Two shots add one end: the kick cut short by the second shot does not raise its own.
        Assert.Equal(2, kick.ends);
        Assert.Equal(Vector3.Zero, kick.offset.value);
    }

    [Fact]
    public void InTheScopeTheKickWidensScalesAndTiltsAndLeavingTheScopeResetsAll()
    {
        var kick = new Kick();
        m_Host.Step();
        kick.Fill();
        // Step 0 has to run out first, so that nothing of it is left to mix into the kick measured
        // below.
        m_Host.StepFrames(6);
        kick.scope.value = true;
        kick.shoot.Raise();
        m_Host.Step();
        // the frame's progress began at 0: the scale curve at 1, the tilt from the kick's pitch
        Assert.Equal(24f, kick.cameraFov.value, 4);
        Assert.Equal(new Vector3(1.2f), kick.scale.value);
        Assert.NotEqual(Quaternion.Identity, kick.tilt.value);

        // Leaving the scope resets the three values within the assignment, without a frame in
        // between.
        kick.scope.value = false;
        Assert.Equal(20f, kick.cameraFov.value);
        Assert.Equal(Vector3.One, kick.scale.value);
        Assert.Equal(Quaternion.Identity, kick.tilt.value);
    }

    [Fact]
    public void LookAtTurnsTowardTheTargetAndFoldsTheVerticalAngle()
    {
        // A target straight above has no horizontal part, and the angle is 0.
        Assert.Equal(0f, LookAt.HorizontalAngle(new Vector3(0f, 10f, 0f)));
        Assert.Equal(MathF.PI / 2f, LookAt.HorizontalAngle(new Vector3(5f, 1f, 0f)), 5);
        Assert.Equal(-MathF.PI / 2f, LookAt.HorizontalAngle(new Vector3(-5f, 1f, 0f)), 5);
        // The vertical angle is in degrees, unlike the horizontal one in radians. This direction
        // points down and backwards, the next one up and forwards, yet both fold to a positive
        // angle below 90.
        Assert.Equal(60f, LookAt.VerticalAngle(new Vector3(0f, -MathF.Sin(MathF.PI / 3f), -0.5f)), 3);
        Assert.Equal(30f, LookAt.VerticalAngle(new Vector3(0f, 0.5f, MathF.Sin(MathF.PI / 3f))), 3);

        var bot = new SceneObject("Bot");
        bot.AddComponent<AimingAnimator>();
        var look = bot.AddComponent<LookAt>();
        m_Host.Step();
        look.position = new Vector3(10f, 0f, 0f);
        // Ten frames give the turn 2.5 seconds to reach a target on the +x side, a yaw of 90
        // degrees.
        m_Host.StepFrames(10);
        Assert.Equal(90f, EngineMath.QuaternionToEuler(bot.transform.rotation).Y, 2);
    }
}
