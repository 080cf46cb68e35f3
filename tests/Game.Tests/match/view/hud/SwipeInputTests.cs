/*
 * Drives InputDelta and InputDeltaInertia with hand-made pointer events and checks what they
 * publish. Area builds the component with its channels and registers listeners that copy each
 * notification into m_Published and m_DraggingWrites. Pointer calls act at once, while the end of
 * dragging and the inertia run need frames from m_Host. The inertia tests clear m_Published after
 * the drag, so that only the run after the release is left in it.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Fennick.UI.Elements;

namespace Game.Tests.Match.View.Hud;

public sealed class SwipeInputTests : IDisposable
{
    private readonly HeadlessHost m_Host = new();
    private readonly List<Vector3> m_Published = new();
    /// <summary>
    /// Keeps each notification and not just the last value, so a repeated write of the same value
    /// would be seen.
    /// </summary>
    private readonly List<bool> m_DraggingWrites = new();

    public void Dispose() => m_Host.Reset();

    private static PointerEventData Pointer(int id, float x, float y = 0f) =>
        new(EventSystem.current) { pointerId = id, position = new Vector2(x, y) };

    /// <summary>
    /// Creates the component inactive, lets setup change it, and activates it only then, so changed
    /// settings and listeners are in place from the start. One frame runs before it is returned.
    /// Without interactable the m_Interactable channel is left unset.
    /// </summary>
    private T Area<T>(bool interactable = true, Action<T>? setup = null) where T : InputDelta
    {
        var obj = new SceneObject("SwipeArea", typeof(RectTransform));
        obj.SetActive(false);
        var area = obj.AddComponent<T>();
        area.m_Delta = ConfigAsset.Create<SOEvents.Vector3Event>();
        area.m_Dragging = ConfigAsset.Create<SOEvents.BoolEvent>();
        if (interactable)
        {
            area.m_Interactable = ConfigAsset.Create<SOEvents.BoolEvent>();
            area.m_Interactable.value = true;
        }
        setup?.Invoke(area);
        var delta = area.m_Delta;
        var dragging = area.m_Dragging;
        delta.Register(() => m_Published.Add(delta.value));
        dragging.Register(() => m_DraggingWrites.Add(dragging.value));
        obj.SetActive(true);
        m_Host.Step();
        return area;
    }

    /// <summary>
    /// The strength is applied before the comparison: a move of 0.02 at strength 2 counts as 0.04
    /// and is published, while 0.03 at strength 1 is not.
    /// </summary>
    [Theory]
    [InlineData(0.03f, 1f, false)]
    [InlineData(0.04f, 1f, true)]
    [InlineData(0.02f, 2f, true)]
    public void MovementsAtOrBelowTheThresholdAreNotPublished(float move, float strength, bool published)
    {
        var area = Area<InputDelta>(setup: a => a.m_DeltaStrength = strength);
        area.OnPointerDown(Pointer(0, 0f));
        area.OnDrag(Pointer(0, move));
        if (published)
            Assert.Equal(new Vector3(move * strength, 0f, 0f), Assert.Single(m_Published));
        else
            Assert.Empty(m_Published);
    }

    [Fact]
    public void OnlyTheFirstFingerIsFollowedUntilItLifts()
    {
        var area = Area<InputDelta>();
        area.OnPointerDown(Pointer(0, 10f, 10f));
        area.OnPointerDown(Pointer(1, 500f, 500f));
        area.OnDrag(Pointer(1, 600f, 600f));
        // Lifting the second finger must not release the first, so pointerDown has to stay true.
        area.OnPointerUp(Pointer(1, 600f, 600f));
        Assert.Empty(m_Published);
        Assert.True(area.pointerDown);

        // The delta is measured from where finger 0 went down: (13 - 10, 14 - 10) gives (3, 4).
        area.OnDrag(Pointer(0, 13f, 14f));
        Assert.Equal(new Vector3(3f, 4f, 0f), Assert.Single(m_Published));
        area.OnPointerUp(Pointer(0, 13f, 14f));
        Assert.False(area.pointerDown);
    }

    [Fact]
    public void WithoutAnInteractableChannelNothingIsPublishedButTheFingerIsStillFollowed()
    {
        var area = Area<InputDelta>(interactable: false);
        area.OnPointerDown(Pointer(0, 0f));
        Assert.False(area.pointerDown);

        // The press above was ignored, so it is the first drag that takes up finger 3; the second
        // one moves by 30 and still publishes nothing.
        area.OnDrag(Pointer(3, 50f));
        area.OnDrag(Pointer(3, 80f));
        Assert.True(area.pointerDown);
        Assert.Equal(3, area.fingerId);
        Assert.Empty(m_Published);
        area.OnPointerUp(Pointer(3, 80f));
        Assert.False(area.pointerDown);
    }

    [Fact]
    public void TheDraggingChannelIsWrittenOnlyWhenItChanges()
    {
        var area = Area<InputDelta>();
        area.OnPointerDown(Pointer(0, 0f));
        for (int i = 1; i <= 20; i++)
        {
            area.OnDrag(Pointer(0, i * 5f));
            m_Host.Step();
        }
        // Twenty drags over twenty frames leave a single true, and no false came before it from
        // activating the area.
        Assert.Equal(new[] { true }, m_DraggingWrites);

        // the flag is held at most 0.4 s after the last movement
        m_Host.StepSeconds(0.5f);
        Assert.Equal(new[] { true, false }, m_DraggingWrites);
        m_Host.StepSeconds(1f);
        Assert.Equal(new[] { true, false }, m_DraggingWrites);
    }

    [Fact]
    public void AfterReleaseTheInertiaDecaysExponentiallyAndEndsOnTheSmallLastValue()
    {
        // one step of 2 px with the whole delta kept gives an offset of length 2
        var area = Area<InputDeltaInertia>(setup: a => a.m_InertiaStepMultiplier = 1f);
        area.OnPointerDown(Pointer(0, 0f));
        area.OnDrag(Pointer(0, 2f));
        Assert.Equal(2f, area.inertiaOffset.Length(), 5);
        area.OnPointerUp(Pointer(0, 2f));
        // Drops the delta the drag itself published, so the count below covers the inertia run
        // alone.
        m_Published.Clear();

        m_Host.StepSeconds(1f);

        // e^(-7.5 t) at each frame of 1/30 s; at t = 0.4 s the length 2 e^-3 is below 0.1 and ends the run
        Assert.Equal(13, m_Published.Count);
        // The frame k = 0 publishes the full 2, and k = 12, at 0.4 s, is the thirteenth and last.
        for (int k = 0; k < m_Published.Count; k++)
            Assert.Equal(2f * MathF.Exp(-7.5f * k / 30f), m_Published[k].X, 3);
        Assert.Equal(2f * MathF.Exp(-3f), m_Published[^1].X, 3);
        Assert.False(area.inertiaReleased);
        Assert.Equal(Vector3.Zero, area.inertiaOffset);
    }

    [Fact]
    public void InertiaOffsetKeepsAShareOfItselfAndOfEachNewDelta()
    {
        var area = Area<InputDeltaInertia>();
        area.OnPointerDown(Pointer(0, 0f));
        // Uses the default multipliers. The first drag gives 10 * 0.15 = 1.5; the second keeps 1.5
        // * 0.025 and adds 20 * 0.15, which makes 3.0375.
        area.OnDrag(Pointer(0, 10f));
        area.OnDrag(Pointer(0, 30f));
        // (10 * 0.15) * 0.025 + 20 * 0.15
        Assert.Equal(1.5f * 0.025f + 3f, area.inertiaOffset.X, 4);

        // a movement too small to publish adds the last published delta again
        area.OnDrag(Pointer(0, 30.01f));
        // The last published delta is 20, so 3 is added once more: 3.0375 * 0.025 + 3 is about
        // 3.0759.
        Assert.Equal((1.5f * 0.025f + 3f) * 0.025f + 3f, area.inertiaOffset.X, 4);
    }

    [Fact]
    public void DisablingMidDragReleasesTheFingerAndTheInertiaRunGoesOnWhenEnabledAgain()
    {
        var area = Area<InputDeltaInertia>(setup: a => a.m_InertiaStepMultiplier = 1f);
        area.OnPointerDown(Pointer(0, 0f));
        area.OnDrag(Pointer(0, 5f));
        // Disabling acts like lifting the finger: the pointer is let go and the inertia counts as
        // released, but it publishes nothing while the component is off.
        area.enabled = false;
        Assert.False(area.pointerDown);
        Assert.True(area.inertiaReleased);
        m_Published.Clear();
        m_Host.StepFrames(3);
        Assert.Empty(m_Published);

        area.enabled = true;
        m_Host.Step();
        // The first value after enabling is the full 5, so the three frames spent disabled did not
        // count towards the decay.
        Assert.Equal(5f, Assert.Single(m_Published).X, 4);
    }
}
