/*
 * Checks small scene behaviours: rotators, a scaler, a button-group fade and animator state
 * behaviours, each driven by event channels, direct calls or host frames of a thirtieth of a
 * second. Components that pick up their fields on activation are configured while their object is
 * inactive, or have the object switched off and on afterwards. Rotations are compared through
 * AngleZ, and Dispose resets the host after each case.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Fennick.UI.Elements;
using QuaternionEvent = Fennick.Configs.DataTypes.Events.QuaternionEvent;

namespace Game.Tests.UI.Screen;

public sealed class SmallBehaviourTests : IDisposable
{
    private readonly HeadlessHost m_Host = new();

    public void Dispose() => m_Host.Reset();

    /// <summary>
    /// Recovers the turn about Z from the quaternion's half-angle form, so it holds only for
    /// rotations purely about Z. For 90 degrees, Z and W are both about 0.707, Atan2 gives 45 and
    /// doubling gives 90. The last line folds negatives into 0 to 360: -90 becomes 270.
    /// </summary>
    private static float AngleZ(Transform t)
    {
        var q = t.rotation;
        var deg = 2f * MathF.Atan2(q.Z, q.W) * 180f / MathF.PI;
        return (deg % 360f + 360f) % 360f;
    }

    /// <summary>
    /// The object stays inactive until the angle, update flag and speed channel are set, so
    /// activation sees the final values. A null speed is allowed, as the test without updating
    /// shows.
    /// </summary>
    private static RectTransformRotator MakeRotator(float angle, bool update, SOEvents.FloatEvent? speed)
    {
        var obj = new SceneObject("Rotator");
        obj.SetActive(false);
        var rotator = obj.AddComponent<RectTransformRotator>();
        rotator.m_RotationAngle = angle;
        rotator.m_UpdateEnabled = update;
        rotator.m_RotationSpeed = speed;
        obj.SetActive(true);
        return rotator;
    }

    [Fact]
    public void RotatorTurnsOnRealTimeAlsoWhileTheGameIsPaused()
    {
        var speed = ConfigAsset.Create<SOEvents.FloatEvent>();
        speed.value = 2f;
        var rotator = MakeRotator(90f, true, speed);
        // The starting angle is read after this first frame, so whatever initialisation does to
        // the rotation is not counted in the measured turn.
        m_Host.Step(); // start: initialises
        Time.timeScale = 0f;
        var before = AngleZ(rotator.transform);
        // Speed 2 times 90 degrees times 0.5 s gives the expected 90. Game time stands still at
        // scale 0, so the turn can only come from unscaled time.
        m_Host.StepFrames(15); // half a second
        Assert.Equal((before + 90f) % 360f, AngleZ(rotator.transform), 1);
    }

    /// <summary>
    /// With updating off, the component disables itself and idle frames leave the angle at 0.
    /// Rotate still works on the disabled component, adding 90 on each call, and
    /// TriggerRotation(false) returns it to 0.
    /// </summary>
    [Fact]
    public void RotatorWithoutUpdateStillStepsOnRotate()
    {
        var rotator = MakeRotator(90f, false, null);
        m_Host.StepFrames(5);
        Assert.Equal(0f, AngleZ(rotator.transform), 2);
        Assert.False(rotator.enabled);
        rotator.Rotate();
        Assert.Equal(90f, AngleZ(rotator.transform), 2);
        rotator.Rotate();
        Assert.Equal(180f, AngleZ(rotator.transform), 2);
        rotator.TriggerRotation(false);
        Assert.Equal(0f, AngleZ(rotator.transform), 2);
    }

    [Theory]
    [InlineData(false, 30f)]
    [InlineData(true, 60f)]
    public void QuaternionRotatorGivenTheSameValueTwice(bool additive, float expected)
    {
        var channel = ConfigAsset.Create<QuaternionEvent>();
        var obj = new SceneObject("Q");
        obj.SetActive(false);
        var rotator = obj.AddComponent<QuaternionRotator>();
        rotator.m_AdditiveRotation = additive;
        rotator.m_Rotation = channel;
        obj.SetActive(true);
        // Pi/6 is 30 degrees. Sent twice, it stays 30 when each value replaces the rotation and
        // becomes 60 when values add up, which also requires the channel to notify listeners when
        // an equal value is set again.
        var step = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 6f);
        channel.value = step;
        channel.value = step;
        Assert.Equal(expected, AngleZ(obj.transform), 2);
    }

    [Fact]
    public void ScalerAppliesEachValue()
    {
        var channel = ConfigAsset.Create<Fennick.Configs.DataTypes.Events.Vector3Event>();
        var obj = new SceneObject("S");
        obj.AddComponent<TransformScaler>().m_ScaleEvent = channel;
        // The component was added to an active object before its channel was assigned; switching
        // the object off and on lets it subscribe with the channel present.
        obj.SetActive(false);
        obj.SetActive(true);
        channel.value = new Vector3(2, 3, 4);
        Assert.Equal(new Vector3(2, 3, 4), obj.transform.localScale);
        obj.SetActive(false);
        // A value sent while the object is inactive must be ignored, so the scale remains (2, 3,
        // 4).
        channel.value = Vector3.One;
        Assert.Equal(new Vector3(2, 3, 4), obj.transform.localScale);
    }

    [Fact]
    public void ShowingSecondaryButtonsTwiceRestartsTheFade()
    {
        var group = new SceneObject("Group").AddComponent<CanvasGroup>();
        group.sceneObject.SetActive(false);
        var trigger = new SceneObject("Trigger").AddComponent<CanvasGroupTrigger>();
        trigger.m_SecondaryButtons = new[] { group };
        trigger.m_AppearTime = 1f;
        m_Host.Step();
        trigger.ShowSecondaryButtons();
        Assert.True(group.sceneObject.activeSelf);
        // Fifteen frames are 0.5 s of the one-second fade, hence alpha 0.5. The second call drops
        // alpha to 0 at once, and 40 frames (1.33 s) then run past the end, where alpha must stop
        // at exactly 1.
        m_Host.StepFrames(15);
        Assert.Equal(0.5f, group.alpha, 2);
        trigger.ShowSecondaryButtons();
        Assert.Equal(0f, group.alpha);
        m_Host.StepFrames(40);
        Assert.Equal(1f, group.alpha);
        trigger.HideAllSecondaryButtons();
        Assert.False(group.sceneObject.activeSelf);
        Assert.Equal(0f, group.alpha);
    }

    [Fact]
    public void LifeTimeIsReadOnceAndEachEntryRestartsTheCountdown()
    {
        var animator = new SceneObject("A").AddComponent<Animator>();
        animator.SetFloat("LifeTime", 0.1f);
        animator.SetBool("Visible", true);
        var behaviour = new LifeTimeBehaviour();
        var info = default(AnimatorStateInfo);
        behaviour.OnStateEnter(animator, info, 0);
        // Raising the parameter after the first entry must have no effect: the behaviour keeps the
        // 0.1 s it read, on the second entry too.
        animator.SetFloat("LifeTime", 10f);
        // Three frames come to about 0.1 s and leave Visible set; the fourth, at 0.133 s, clears
        // it.
        for (int i = 0; i < 3; i++)
        {
            m_Host.Step();
            behaviour.OnStateUpdate(animator, info, 0);
        }
        Assert.True(animator.GetBool("Visible"));
        m_Host.Step();
        behaviour.OnStateUpdate(animator, info, 0);
        Assert.False(animator.GetBool("Visible"));

        animator.SetBool("Visible", true);
        // Entering again restarts the count on the same instance. Four frames are enough to hide
        // it, which would fail if the 10 s value had been read now.
        behaviour.OnStateEnter(animator, info, 0);
        for (int i = 0; i < 4; i++)
        {
            m_Host.Step();
            behaviour.OnStateUpdate(animator, info, 0);
        }
        Assert.False(animator.GetBool("Visible"));

        new EnableBehaviour().OnStateEnter(animator, info, 0);
        Assert.True(animator.GetBool("Visible"));
        new DisableBehaviour().OnStateEnter(animator, info, 0);
        Assert.False(animator.GetBool("Visible"));
    }
}
