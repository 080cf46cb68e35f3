/*
 * Exercises taking and leaving cover in a match: the hide button, the time limit, the cooldown and
 * the camera movement. Each test builds a Rig, which joins a CoverController, a Timer and a
 * CoverAnimator through event assets, then steps a HeadlessHost to let time pass. Hide writes the
 * toggle event, whose listener runs OnHide; the in-cover flag, the layout switch and the camera
 * follow. Each test steps one frame between building the rig and the first Hide, and the host is
 * reset before and after each test.
 */
using System.Numerics;
using Engine;
using Fennick.Configs;
using Fennick.Configs.DataTypes.Events;
using Fennick.UI.PlayerControl;
using Game.Tests.Events;
using BoolEvent = SOEvents.BoolEvent;
using Timer = Fennick.UI.Elements.Timer;

namespace Game.Tests.Match.View.Hud;

public class CoverTests : IDisposable
{
    private readonly HeadlessHost m_Host = new();

    public CoverTests() => m_Host.Reset();

    public void Dispose() => m_Host.Reset();

    /// <summary>The controller wired as in the match scene: the toggle's listener runs OnHide, the timer's end OnTimerEnded.</summary>
    private sealed class Rig
    {
        public readonly CoverController cover;
        public readonly CoverAnimator animator;
        public readonly ToggleEvent toggle = ConfigAsset.Create<ToggleEvent>();
        public readonly BoolEvent inCover = ConfigAsset.Create<BoolEvent>();
        public readonly BoolEvent running = ConfigAsset.Create<BoolEvent>();
        public readonly BoolEvent scoreboard = ConfigAsset.Create<BoolEvent>();
        public readonly Vector3Event spawnRotation = ConfigAsset.Create<Vector3Event>();
        public readonly SpawnEvent spawn = ConfigAsset.Create<SpawnEvent>();
        public readonly GameEvent reset = ConfigAsset.Create<GameEvent>();
        public readonly List<bool> moves = new();
        public readonly Timer timer;
        /// <summary>
        /// Counts the calls of m_ChangeMenuEvent; a round trip into cover and out gives 2 while the
        /// scoreboard is closed.
        /// </summary>
        public int layoutSwitches;

        public Rig()
        {
            running.value = true;
            var posture = ConfigAsset.Create<CharacterPosture>();
            posture.m_CameraOffset = new Vector3(0f, 1.6f, 0f);
            posture.m_CoverHeightMultiplier = 0.5f;
            posture.m_CoverRotationOffset = new Vector3(-20f, 30f, 0f);
            spawn.value = new Spawn { m_Position = new Vector3(4f, 2f, 8f), m_Posture = posture };

            var camera = new SceneObject("Camera");
            // Both objects stay inactive until their fields are set, so that enabling them already
            // finds the events and references.
            camera.SetActive(false);
            camera.AddComponent<Camera>();
            // Eye height at the spawn: position 2 plus camera offset 1.6. In cover the offset is
            // halved, giving 2 + 0.8 = 2.8.
            camera.transform.position = new Vector3(4f, 3.6f, 8f);
            animator = camera.AddComponent<CoverAnimator>()
                .Set("m_Duration", 0.5f).Set("m_OriginalRotationEvent", spawnRotation).Set("m_SpawnEvent", spawn);
            animator.Get<CoverAnimator.BoolResponse>("m_AnimationRunning").AddListener(moves.Add);
            camera.SetActive(true);

            var hud = new SceneObject("Cover");
            hud.SetActive(false);
            timer = hud.AddComponent<Timer>();
            cover = hud.AddComponent<CoverController>()
                .Set("m_CoverTriggered", toggle).Set("m_InCover", inCover).Set("m_MatchRunning", running)
                .Set("m_StatisticsActive", scoreboard).Set("m_Timer", timer).Set("m_CoverAnimator", animator)
                .Set("m_ResetEvents", new[] { reset });
            cover.Get<ResponseList>("m_ChangeMenuEvent").AddListener(() => layoutSwitches++);
            timer.Get<ResponseList>("m_TimerFinishedEvent").AddListener(cover.OnTimerEnded);
            toggle.RegisterListener(cover.OnHide);
            hud.SetActive(true);
        }

        public Transform camera => animator.transform;
    }

    [Fact]
    public void TheButtonHidesLeavesAtOnceAndIsDeadDuringTheCooldown()
    {
        var rig = new Rig();
        m_Host.Step();
        rig.cover.maxTimeInCover = 3f;
        rig.cover.coverCooldownTime = 6f;

        rig.cover.Hide();
        Assert.True(rig.toggle.value);
        Assert.True(rig.inCover.value);
        Assert.Equal(1, rig.layoutSwitches);
        m_Host.StepSeconds(1f);
        // leaving is allowed in cover, and starts the cooldown
        rig.cover.Hide();
        Assert.False(rig.inCover.value);
        Assert.False(rig.cover.canHide);
        Assert.Equal(2, rig.layoutSwitches);

        // 5.8 s into the 6 s cooldown the press is ignored: neither the toggle nor the layout
        // changes.
        m_Host.StepSeconds(5.8f);
        rig.cover.Hide();
        Assert.False(rig.toggle.value);
        Assert.Equal(2, rig.layoutSwitches);
        // 6 s after leaving the player may hide again
        m_Host.StepSeconds(0.3f);
        Assert.True(rig.cover.canHide);
        rig.cover.Hide();
        Assert.True(rig.inCover.value);
    }

    [Theory]
    // scoreboard open → the layout is not switched back
    [InlineData(false, 2)]
    [InlineData(true, 1)]
    public void TimeOutInCoverForcesThePlayerOut(bool scoreboardOpen, int switches)
    {
        var rig = new Rig();
        m_Host.Step();
        rig.cover.SetMaxCoverTime(3f);
        rig.cover.SetCoverCooldownTime(6f);
        rig.cover.Hide();
        rig.scoreboard.value = scoreboardOpen;
        // 2.9 s is just inside the limit of 3 s and 0.2 s more passes it, so the exit comes from
        // the timer and not from a press.
        m_Host.StepSeconds(2.9f);
        Assert.True(rig.inCover.value);
        m_Host.StepSeconds(0.2f);
        Assert.False(rig.toggle.value);
        Assert.False(rig.inCover.value);
        Assert.False(rig.cover.canHide);
        Assert.Equal(switches, rig.layoutSwitches);
    }

    [Fact]
    public void ATimerEndOutsideARunningMatchChangesNothingAndAResetClearsTheFlagsOnly()
    {
        var rig = new Rig();
        m_Host.Step();
        rig.cover.SetMaxCoverTime(1f);
        rig.cover.Hide();
        rig.running.value = false;
        // The 1 s timer ends in here, but with the match stopped OnTimerEnded leaves the toggle
        // and the flag as they were.
        m_Host.StepSeconds(1.5f);
        Assert.True(rig.toggle.value);
        Assert.True(rig.inCover.value);

        // The reset clears the in-cover flag and frees the button without writing the toggle,
        // which therefore still holds true.
        rig.reset.Raise();
        Assert.False(rig.inCover.value);
        Assert.True(rig.cover.canHide);
        Assert.True(rig.toggle.value);
    }

    [Fact]
    public void TheCameraSinksAndTurnsIntoCoverAndReturnsToTheAimHeldWhenDucking()
    {
        var rig = new Rig();
        rig.spawnRotation.value = new Vector3(0f, 90f, 0f);
        m_Host.Step();
        // An aim away from the spawn rotation shows which one each movement uses: ducking ends at
        // an angle taken from the spawn rotation, leaving returns to this aim.
        var aim = EngineMath.EulerToQuaternion(new Vector3(5f, 100f, 0f));
        rig.camera.localRotation = aim;

        rig.cover.Hide();
        Assert.Equal([true], rig.moves);
        // half-way after a quarter of a second of 0.5
        m_Host.StepSeconds(0.25f - HeadlessHost.DefaultDelta / 2f);
        Assert.InRange(rig.animator.progress, 0.45f, 0.55f);
        // Half-way the height offset has shrunk from 1.6 to 1.6 * 0.75 = 1.2, so the camera is
        // near 3.2, between 3.6 and 2.8.
        Assert.InRange(rig.camera.position.Y, 2f + 1.6f * 0.75f - 0.1f, 2f + 1.6f * 0.75f + 0.1f);
        m_Host.StepSeconds(0.3f);
        Assert.Equal([true, false], rig.moves);
        Assert.Equal(2.8f, rig.camera.position.Y, 3);
        Assert.Equal(new Vector3(4f, 2.8f, 8f).X, rig.camera.position.X);
        // The cover offset is subtracted from the spawn rotation axis by axis: 0 - (-20) = 20 and
        // 90 - 30 = 60.
        AssertRotation(EngineMath.EulerToQuaternion(new Vector3(20f, 60f, 0f)), rig.camera.localRotation);

        rig.cover.Hide();
        m_Host.StepSeconds(0.6f);
        AssertRotation(aim, rig.camera.localRotation);
        Assert.Equal(3.6f, rig.camera.position.Y, 3);
    }

    [Fact]
    public void ANewSpawnRotationInCoverIsWhereLeavingTurnsTo()
    {
        var rig = new Rig();
        m_Host.Step();
        rig.cover.Hide();
        m_Host.StepSeconds(0.6f);
        // Written while in cover, this replaces the aim remembered on ducking as the target of the
        // way out.
        rig.spawnRotation.value = new Vector3(0f, 200f, 0f);
        rig.cover.Hide();
        m_Host.StepSeconds(0.6f);
        AssertRotation(EngineMath.EulerToQuaternion(new Vector3(0f, 200f, 0f)), rig.camera.localRotation);
    }

    /// <summary>
    /// A quaternion and its negative are the same rotation, so the sign of the dot product is
    /// dropped; 0.9999 allows about 1.6 degrees.
    /// </summary>
    private static void AssertRotation(Quaternion expected, Quaternion actual) =>
        Assert.True(MathF.Abs(Quaternion.Dot(expected, actual)) > 0.9999f, $"{actual} is not {expected}");
}
