/*
 * Drives enemy marks and the screen arrows on a headless host and checks fill, fading, size,
 * placement and pooling. The constructor sets up one camera at the origin, one slot 100 units
 * ahead and the handler built for that camera. A test then calls the handler by id, steps the host
 * to let time pass, and reads the mark back from the same handler. Values read right after a call
 * show the state before the first animation frame. A mark has to be initialised on a slot before
 * progress or show calls for its id take effect.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Fennick;
using Fennick.TestFixtures.Match;
using Fennick.UI.PlayerControl;
using FB = Fennick.FlatBuffers;

namespace Game.Tests.Match.View.Marks;

public class MarksTests : IDisposable
{
    private const int Enemy = 7;
    private readonly HeadlessHost m_Host = new();
    private readonly Camera m_Camera;
    private readonly MarksBuilder m_Marks;
    private readonly Transform m_Slot;

    /// <summary>
    /// The host is reset before any scene object exists, and the camera must be there before the
    /// builder takes it. The screen size puts the middle at (320, 180), and 30 degrees of view with
    /// the slot 100 away makes marks about 5.24 high; numbers asserted further down rest on these
    /// values.
    /// </summary>
    public MarksTests()
    {
        m_Host.Reset();
        Screen.SetSize(640, 360);
        // at the origin, looking along +z
        m_Camera = new SceneObject("Camera").AddComponent<Camera>();
        m_Camera.fieldOfView = 30f;
        m_Marks = MarksBuilder.Build(m_Camera);
        m_Slot = new SceneObject("Slot").transform;
        m_Slot.position = new Vector3(0f, 0f, 100f);
        m_Host.Step();
    }

    public void Dispose() => m_Host.Reset();

    private MarksHandler handler => m_Marks.handler;

    /// <summary>
    /// Looks the mark up afresh at each call, because an id can get another pooled object after a
    /// destroy. The id must have a mark: the exclamation mark checks nothing at run time.
    /// </summary>
    private MarkController Mark(int id = Enemy) => handler.GetMark(id)!;

    private void Settle() => m_Host.StepSeconds(MarksBuilder.AnimationDuration + 0.1f);

    /// <summary>
    /// Reads the fill from the renderer's material, so a test sees that the progress reached what
    /// is drawn and not just the controller's own number.
    /// </summary>
    private static float Shader(MarkController mark) =>
        mark.GetComponent<SpriteRenderer>()!.sharedMaterial!.GetFloat(MarkFill.FillProgressProperty);

    /// <summary>
    /// In the row 0.5, 0.8 the second send still reads 0.5 at first and 0.8 once settled. In the
    /// row 0.8, 0.6 the second send drops the fill to 0 and it stays there, as a lower value is not
    /// animated to. 0.9995 counts as full and skips the animation.
    /// </summary>
    [Theory]
    // progress sent one after another; the fill right after each, and once its animation is over
    [InlineData(new[] { 0.5f, 0.8f }, new[] { 0f, 0.5f }, new[] { 0.5f, 0.8f })]
    [InlineData(new[] { 0.8f, 0.6f }, new[] { 0f, 0f }, new[] { 0.8f, 0f })]
    [InlineData(new[] { 0.9995f }, new[] { 1f }, new[] { 1f })]
    // an unchanged progress leaves the fill as it is instead of emptying it
    [InlineData(new[] { 0.5f, 0.5f, 0.5f }, new[] { 0f, 0.5f, 0.5f }, new[] { 0.5f, 0.5f, 0.5f })]
    [InlineData(new[] { 0.4f, 0f }, new[] { 0f, 0f }, new[] { 0.4f, 0f })]
    public void AHigherProgressAnimatesALowerOneEmptiesAndNearlyFullCompletesAtOnce(float[] sent, float[] atOnce, float[] settled)
    {
        handler.InitializeMark(Enemy, m_Slot, 0);
        for (int i = 0; i < sent.Length; i++)
        {
            handler.SetMarkProgress(Enemy, sent[i]);
            Assert.Equal(atOnce[i], Mark().fill!.progress, 4);
            Settle();
            Assert.Equal(settled[i], Mark().fill!.progress, 4);
            Assert.Equal(settled[i], Shader(Mark()), 4);
            Assert.False(Mark().fill!.animating);
        }
        // Progress makes the mark visible but does not complete it, even in the row where the fill
        // reaches 1.
        Assert.True(handler.IsMarkVisible(Enemy));
        Assert.False(handler.IsMarkCompleted(Enemy));
    }

    [Fact]
    public void TheFillMovesAlongTheAnimationAndAResendMidwayDoesNotRestartIt()
    {
        handler.InitializeMark(Enemy, m_Slot, 0);
        handler.SetMarkProgress(Enemy, 0.5f);
        Settle();
        handler.SetMarkProgress(Enemy, 0.8f);
        m_Host.StepFrames(4); // 4/30 s of 0.3 s
        Assert.Equal(0.5f + 0.3f * (4f / 30f) / 0.3f, Mark().fill!.progress, 3);
        // Four frames gave 0.5 + 0.3 x 0.4444 = 0.6333, and five more complete the 0.3 s. Had this
        // resend restarted the animation from there, the fill would end near 0.73 instead of 0.8.
        handler.SetMarkProgress(Enemy, 0.8f);
        Assert.True(Mark().fill!.animating);
        m_Host.StepFrames(5);
        Assert.Equal(0.8f, Mark().fill!.progress, 4);
    }

    [Fact]
    public void ACompletedMarkIgnoresProgressUntilItIsHidden()
    {
        handler.InitializeMark(Enemy, m_Slot, 0);
        Assert.False(handler.IsMarkVisible(Enemy));
        handler.ShowMark(Enemy);
        Assert.True(handler.IsMarkVisible(Enemy));
        Assert.True(handler.IsMarkCompleted(Enemy));
        Assert.True(Mark().m_Animator.enabled);
        Assert.Equal(1f, Mark().fill!.progress);

        // ShowMark has put the mark in its completed state, which holds the fill at 1 against both
        // of these calls. HideMark ends that state, after which 0.2 animates from 0 like a first
        // send.
        handler.SetMarkProgress(Enemy, 0.2f);
        handler.DisableProgress(Enemy);
        Assert.Equal(1f, Mark().fill!.progress);
        Assert.True(handler.IsMarkVisible(Enemy));

        handler.HideMark(Enemy);
        Assert.False(handler.IsMarkVisible(Enemy));
        Assert.False(Mark().m_Animator.enabled);
        Assert.Equal(0f, Mark().fill!.progress);
        handler.SetMarkProgress(Enemy, 0.2f);
        Assert.True(handler.IsMarkVisible(Enemy));
        Assert.False(Mark().m_Animator.enabled);
        Assert.Equal(0f, Mark().fill!.progress);
        Settle();
        Assert.Equal(0.2f, Mark().fill!.progress, 4);
    }

    [Fact]
    public void ProgressFadesTheMarkInAndDisablingItHidesAndEmptiesIt()
    {
        handler.InitializeMark(Enemy, m_Slot, 0);
        handler.SetMarkProgress(Enemy, 0.3f);
        var sprite = Mark().GetComponent<SpriteRenderer>()!;
        Assert.Equal(0f, sprite.color.a);
        // Halfway through, the alpha is checked as a band around one half, since frames need not
        // land on the exact midpoint. The next full duration overshoots the end, where the alpha
        // must stop at 1.
        m_Host.StepSeconds(MarksBuilder.AppearDuration / 2f);
        Assert.InRange(sprite.color.a, 0.4f, 0.65f);
        m_Host.StepSeconds(MarksBuilder.AppearDuration);
        Assert.Equal(1f, sprite.color.a);

        handler.DisableProgress(Enemy);
        Assert.False(handler.IsMarkVisible(Enemy));
        Assert.Equal(0f, Mark().fill!.progress);
    }

    [Fact]
    public void AMarkFreshFromThePoolTakesItsSizeFromWhereItWillStand()
    {
        // the pool leaves its objects at the origin, where the camera is too
        handler.InitializeMark(Enemy, m_Slot, 0);
        // No frame is stepped, so the size must be right as soon as InitializeMark returns.
        // Measured from the origin the distance to the camera would be 0 and the size with it.
        Assert.InRange(Mark().transform.localScale.Y, 5f, 5.3f);
    }

    [Fact]
    public void TheMarkKeepsItsSizeOnScreenStandsOverTheSlotAndIsPlacedOnlyWhenSomethingMoved()
    {
        // 30 degrees of view, a tenth of it, 100 away: tan(0.0524) x 100
        m_Slot.position = new Vector3(0f, -2.3f, 100f);
        handler.InitializeMark(Enemy, m_Slot, 0);
        var mark = Mark();
        Assert.Equal(5.24f, mark.transform.localScale.Y, 2);
        Assert.Equal(MathF.Tan(30f * MathF.PI / 180f * 0.1f) * 100f, mark.transform.localScale.X, 3);
        // above the slot by the posture's offset and half its height, pulled toward the camera by its width
        var height = mark.transform.localScale.Y;
        var anchor = new Vector3(0f, height / 2f, 100f);
        // The posture's offset of 2.3 cancels the slot's -2.3, which leaves the anchor at y = 5.24
        // / 2 = 2.62. Moving it 5.24 toward the camera at the origin brings z from 100 to about
        // 94.8.
        var expected = anchor + Vector3.Normalize(-anchor) * height;
        Assert.True(Vector3.Distance(expected, mark.transform.position) < 1e-3f, $"{mark.transform.position} instead of {expected}");
        Assert.Equal(mark.transform.position, handler.GetMarkPosition(Enemy));

        handler.SetMarkProgress(Enemy, 0.3f);
        // A scale that placement would not compute: while it survives a frame the mark was not
        // placed again, and once it is gone placement ran.
        var sentinel = new Vector3(9f, 9f, 9f);
        mark.transform.localScale = sentinel;
        m_Host.StepFrames(3);
        Assert.Equal(sentinel, mark.transform.localScale);
        m_Camera.fieldOfView = 30.05f;
        m_Host.Step();
        Assert.Equal(sentinel, mark.transform.localScale);
        // The earlier change of 0.05 degrees was too small to trigger placement; this one is about
        // 10. The new height is near tan(2 degrees) x 100 = 3.49.
        m_Camera.fieldOfView = 20f;
        m_Host.Step();
        Assert.NotEqual(sentinel, mark.transform.localScale);
        Assert.InRange(mark.transform.localScale.Y, 3.2f, 3.8f);

        mark.transform.localScale = sentinel;
        m_Slot.position += new Vector3(0.2f, 0f, 0f);
        m_Host.Step();
        Assert.Equal(sentinel, mark.transform.localScale);
        // The first 0.2 was too small to act on, but together the moves make 0.4 from where the
        // mark was last placed. A comparison with the previous frame would let a slowly moving
        // slot drift away from its mark.
        m_Slot.position += new Vector3(0.2f, 0f, 0f);
        m_Host.Step();
        Assert.NotEqual(sentinel, mark.transform.localScale);
    }

    /// <summary>
    /// With the slot straight ahead the mark needs a half turn, with the slot straight behind none.
    /// The slot lies 5 below the camera, so a mark that also tilted toward the camera would fail
    /// the level check.
    /// </summary>
    [Theory]
    [InlineData(30f, 100f)]
    [InlineData(-30f, 100f)]
    [InlineData(0f, 100f)]
    [InlineData(0f, -100f)]
    [InlineData(-60f, -20f)]
    public void TheMarkTurnsTowardTheCameraAboutItsVerticalAxis(float x, float z)
    {
        m_Slot.position = new Vector3(x, -5f, z);
        handler.InitializeMark(Enemy, m_Slot, 1);
        // its forward axis points back at the camera, level
        var facing = Vector3.Transform(Vector3.UnitZ, Mark().transform.rotation);
        var toCamera = Vector3.Normalize(new Vector3(-x, 0f, -z));
        Assert.True(Vector3.Dot(toCamera, facing) > 0.999f, $"facing {facing}");
        Assert.Equal(0f, facing.Y, 4);
    }

    [Fact]
    public void OperationsOnAnIdWithoutAMarkDoNothing()
    {
        handler.ShowMark(3);
        handler.HideMark(3);
        handler.SetMarkProgress(3, 0.5f);
        handler.DisableProgress(3);
        handler.DestroyMark(3);
        Assert.False(handler.HasMark(3));
        Assert.False(handler.IsMarkVisible(3));
        Assert.False(handler.IsMarkCompleted(3));
        Assert.Equal(Vector3.Zero, handler.GetMarkPosition(3));
        Assert.Equal(0, m_Marks.pool.activeCount);
    }

    [Fact]
    public void ADestroyedMarkForgetsItsIdSoThePooledObjectServesOneIdOnly()
    {
        handler.InitializeMark(Enemy, m_Slot, 0);
        handler.ShowMark(Enemy);
        var first = Mark();
        handler.DestroyMark(Enemy);
        Assert.False(handler.HasMark(Enemy));
        Assert.Equal(0, m_Marks.pool.activeCount);

        // the pool hands the same object to another id, hidden and empty
        handler.InitializeMark(9, m_Slot, 0);
        Assert.Same(first, Mark(9));
        Assert.False(handler.IsMarkVisible(9));
        Assert.False(handler.IsMarkCompleted(9));
        Assert.Equal(0f, Mark(9).fill!.progress);
        // the old id reaches it no more
        handler.ShowMark(Enemy);
        handler.SetMarkProgress(Enemy, 0.5f);
        Assert.False(handler.IsMarkVisible(9));
        int ids = 0;
        handler.Foreach(_ => ids++);
        Assert.Equal(1, ids);
    }

    [Fact]
    public void AReplacedCompetitorGetsOneHiddenMarkOnItsNewCharacter()
    {
        var competitors = new SceneObject("Competitors").AddComponent<CompetitorsController>();
        competitors.m_CharacterTemplates = [CharacterTemplates.Build()];
        competitors.m_OnConnectSpawnDelay = 0.5f;
        competitors.m_MarksHandler = handler;
        m_Host.Step();
        Assert.True(competitors.CreateUniqueCompetitor(Enemy));
        var record = competitors.GetCompetitor(Enemy)!;
        record.m_HealthData.m_CurrentHealth = 100;
        competitors.SetCompetitorSpawn(Enemy, 0, FB.PostureState.Standing, new Vector3(0f, 0f, 50f), Vector3.Zero, Color.White);
        Assert.True(handler.HasMark(Enemy));
        Assert.False(handler.IsMarkVisible(Enemy));
        handler.ShowMark(Enemy);
        Assert.True(handler.IsMarkVisible(Enemy));

        // With this flag set the next spawn replaces the character, but after the 0.5 s delay.
        // That is why the old object can still be read after the call and why the test then steps
        // 0.7 s.
        record.m_New = true;
        competitors.SetCompetitorSpawn(Enemy, 0, FB.PostureState.Kneeling, new Vector3(3f, 0f, 50f), Vector3.Zero, Color.White);
        var old = record.m_Object;
        m_Host.StepSeconds(0.7f);
        Assert.NotSame(old, record.m_Object);
        Assert.True(handler.HasMark(Enemy));
        Assert.False(handler.IsMarkVisible(Enemy));
        Assert.False(handler.IsMarkCompleted(Enemy));
        Assert.Equal(1, m_Marks.pool.activeCount);
        // it floats over the new character, at the kneeling offset
        handler.SetMarkProgress(Enemy, 0.4f);
        var at = handler.GetMarkPosition(Enemy);
        // At a distance near 50 the mark is about 2.6 high, so its anchor is at y = 2.2 + 1.3 =
        // 3.5. The pull toward the camera brings it to roughly x = 2.8, y = 3.3.
        Assert.InRange(at.X, 2.5f, 3.5f);
        Assert.InRange(at.Y, 2.2f, 2.2f + Mark().transform.localScale.Y);

        competitors.ResetCompetitors();
        Assert.False(handler.HasMark(Enemy));
        Assert.Equal(0, m_Marks.pool.activeCount);
    }

    [Fact]
    public void TheArrowsAreFoundAndRemovedByIdAndHideNearTheMiddleOfTheScreen()
    {
        var arrows = m_Marks.indicators;
        arrows.DisableIndicator(4);
        Assert.Empty(arrows.indicators);

        // arrows point a little above the feet they are given
        arrows.ShowIndicator(new Vector3(0f, -1.5f, 2f), float.MaxValue, 4);
        arrows.ShowIndicator(new Vector3(80f, 0f, 10f), float.MaxValue, 5);
        Assert.Null(arrows.GetIndicatorById(6));
        var near = (MarkIndicator)arrows.GetIndicatorById(4)!.m_Indicator;
        var aside = (MarkIndicator)arrows.GetIndicatorById(5)!.m_Indicator;
        // The arrows are judged during a step. The threshold is a squared distance, 125 x 125 =
        // 15625, so an arrow within 125 pixels of the centre hides.
        m_Host.Step();
        // centre (320, 180): the threshold is ((320 + 180) / 4)^2; the near enemy is straight ahead and close
        Assert.False(near.arrowShown);
        Assert.True(aside.arrowShown);
        // after a turn it lies to the side, far from the middle
        m_Camera.transform.rotation = EngineMath.EulerToQuaternion(new Vector3(0f, 90f, 0f));
        m_Host.Step();
        Assert.True(near.arrowShown);

        arrows.DisableIndicator(4);
        m_Host.Step();
        Assert.Null(arrows.GetIndicatorById(4));
        Assert.DoesNotContain(arrows.indicators, d => d.m_Indicator == near);
        Assert.Single(arrows.indicators);
        // Showing an id that is already listed reuses its entry, so the count stays at 1.
        arrows.ShowIndicator(new Vector3(80f, 0f, 10f), float.MaxValue, 5);
        Assert.Single(arrows.indicators);
        arrows.ClearIndicators();
        Assert.Empty(arrows.indicators);
    }
}
