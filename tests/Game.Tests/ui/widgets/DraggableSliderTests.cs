/*
 * Drives the draggable sliders with hand-made pointer events and checks the progress and handle
 * placement that result. Straight, curved and radial sliders share the same sequence: a pointer
 * press claims the drag, drag events move the progress, and release ends it. Positions are chosen
 * so that the expected share can be worked out by hand. xUnit creates a new instance of the class
 * for each test, so each one has its own host, which Dispose resets.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Fennick.UI.Elements;
using Game.Tests.Events;
using SOEvents;

namespace Game.Tests.UI.Widgets;

public class DraggableSliderTests : IDisposable
{
    private readonly HeadlessHost m_Host = new();

    public void Dispose() => m_Host.Reset();

    /// <summary>
    /// Builds an event with just a finger id and a screen position. The event system argument is
    /// null, so code under test must not reach for it.
    /// </summary>
    private static PointerEventData Pointer(int id, float x, float y) => new(null!) { pointerId = id, position = new Vector2(x, y) };

    /// <summary>
    /// The track is 200 wide and centred on x = 640, so it runs from 540 to 740 on screen. The
    /// frame step lets the slider place its handle before a test starts dragging.
    /// </summary>
    private (CustomSlider slider, RectTransform handle) Straight()
    {
        var track = UiKit.Inactive("track", rect: true);
        var trackRect = (RectTransform)track.transform;
        trackRect.sizeDelta = new Vector2(200f, 20f);
        trackRect.position = new Vector3(640f, 360f, 0f);
        var handle = (RectTransform)UiKit.RectObject("handle", track.transform).transform;
        var slider = track.AddComponent<CustomSlider>().Set("m_StepSize", 0.01f).Set("m_Handle", handle).Set("m_SlideArea", trackRect);
        track.SetActive(true);
        m_Host.Step();
        return (slider, handle);
    }

    [Fact]
    public void DraggingAlongAStraightTrackGivesTheShareOfItsLength()
    {
        var (slider, handle) = Straight();
        // Progress 0 is the left end, half the track's width from its centre.
        Assert.Equal(new Vector3(-100f, 0f, 0f), handle.localPosition);
        // The press lands exactly on the handle, so there is no grab offset to add to later
        // positions.
        slider.OnPointerDown(Pointer(0, 540f, 360f));
        slider.OnDrag(Pointer(0, 690f, 360f));
        // (690 - 540) / 200 = 0.75, and the handle moves 150 from -100 to local x = 50.
        Assert.Equal(0.75f, slider.progress, 4);
        Assert.Equal(50f, handle.localPosition.X, 3);
        // Beyond the end the model clamps.
        slider.OnDrag(Pointer(0, 900f, 360f));
        Assert.Equal(1f, slider.progress);
    }

    /// <summary>
    /// The first pointer to press owns the drag until that same pointer is released. Presses, drags
    /// and releases by another finger change nothing in between.
    /// </summary>
    [Fact]
    public void OnlyTheFirstFingerOwnsTheDrag()
    {
        var (slider, _) = Straight();
        slider.OnPointerDown(Pointer(1, 540f, 360f));
        slider.OnPointerDown(Pointer(2, 600f, 360f));
        slider.OnDrag(Pointer(2, 690f, 360f));
        Assert.Equal(0f, slider.progress);

        // Releasing finger 2 must not end the drag of finger 1, which then moves to the middle:
        // (640 - 540) / 200 = 0.5.
        slider.OnPointerUp(Pointer(2, 690f, 360f));
        slider.OnDrag(Pointer(1, 640f, 360f));
        Assert.Equal(0.5f, slider.progress, 4);

        // Once the owner is released, its own drags are ignored too, and the progress stays at
        // 0.5.
        slider.OnPointerUp(Pointer(1, 640f, 360f));
        slider.OnDrag(Pointer(1, 690f, 360f));
        Assert.Equal(0.5f, slider.progress, 4);
    }

    /// <summary>
    /// The handle starts 40 below the centre, which is progress 0. The range is the right half
    /// circle, 180 degrees from straight down.
    /// </summary>
    [Fact]
    public void ACurvedSliderTakesTheAngleFromStraightDown()
    {
        var obj = UiKit.Inactive("curve", rect: true);
        var rect = (RectTransform)obj.transform;
        rect.sizeDelta = new Vector2(100f, 100f);
        rect.position = new Vector3(300f, 300f, 0f);
        var handle = new SceneObject("handle");
        handle.transform.position = new Vector3(300f, 260f, 0f);
        var slider = obj.AddComponent<CurvedSlider>().Set("m_StepSize", 0.01f).Set("m_Handle", handle);
        obj.SetActive(true);
        m_Host.Step();

        slider.OnPointerDown(Pointer(0, 300f, 260f));
        // Straight right of the centre: a quarter of the half circle's way.
        slider.OnDrag(Pointer(0, 380f, 300f));
        // The pointer is 90 degrees from straight down, and 90 / 180 = 0.5. The pointer is 80 from
        // the centre, yet the handle keeps its starting distance of 40 and lands on x = 340,
        // turned by the same 90 degrees.
        Assert.Equal(0.5f, slider.progress, 4);
        Assert.Equal(340f, handle.transform.position.X, 3);
        Assert.Equal(300f, handle.transform.position.Y, 3);
        Assert.Equal(90f, handle.transform.eulerAngles.Z, 2);

        // The left half takes no drags.
        slider.OnDrag(Pointer(0, 220f, 330f));
        Assert.Equal(0.5f, slider.progress, 4);
    }

    /// <summary>
    /// The dragging channel follows begin and end of the drag, while the turn itself needs a
    /// pointer press first to claim the finger.
    /// </summary>
    [Fact]
    public void ARadialSliderTurnsWithTheFingerClockwiseFromStraightUp()
    {
        var dragging = ConfigAsset.Create<BoolEvent>();
        var obj = UiKit.Inactive("dial", rect: true);
        obj.transform.position = new Vector3(200f, 200f, 0f);
        var handle = UiKit.RectObject("handle", obj.transform);
        var slider = obj.AddComponent<RadialSlider>().Set("m_StepSize", 0.01f).Set("m_Handle", handle).Set("m_MaxAngle", 360f).Set("m_IsDragging", dragging);
        obj.SetActive(true);

        slider.OnBeginDrag(Pointer(0, 200f, 200f));
        Assert.True(dragging.value);
        slider.OnPointerDown(Pointer(0, 200f, 200f));
        slider.OnDrag(Pointer(0, 150f, 200f));
        // Straight left of the centre is 270 degrees clockwise from straight up, and 270 / 360 =
        // 0.75. Clockwise is negative about Z, hence -270 below.
        Assert.Equal(0.75f, slider.progress, 4);
        var expected = EngineMath.EulerToQuaternion(new Vector3(0f, 0f, -270f));
        // A quaternion and its negation are the same rotation, so the absolute dot product is
        // compared with 1.
        Assert.True(MathF.Abs(Quaternion.Dot(expected, obj.transform.rotation)) > 0.9999f);
        slider.OnEndDrag(Pointer(0, 150f, 200f));
        Assert.False(dragging.value);
    }

    /// <summary>
    /// At the centre the direction vector has zero length and gives no angle, so the slider must
    /// keep its progress exactly. Both angular sliders are held to this.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AFingerOnTheCentreHasNoDirectionAndLeavesTheSliderWhereItWas(bool radial)
    {
        var obj = UiKit.Inactive("dial", rect: true);
        ((RectTransform)obj.transform).sizeDelta = new Vector2(100f, 100f);
        obj.transform.position = new Vector3(300f, 300f, 0f);
        var handle = UiKit.RectObject("handle", obj.transform);
        handle.transform.position = new Vector3(300f, 260f, 0f);
        BaseSlider slider = radial
            ? obj.AddComponent<RadialSlider>().Set("m_StepSize", 0.01f).Set("m_Handle", handle).Set("m_MaxAngle", 360f)
            : obj.AddComponent<CurvedSlider>().Set("m_StepSize", 0.01f).Set("m_Handle", handle);
        obj.SetActive(true);
        m_Host.Step();
        var drag = (IPointerDownHandler)slider;
        drag.OnPointerDown(Pointer(0, 300f, 260f));
        ((IDragHandler)slider).OnDrag(Pointer(0, 380f, 300f));
        float before = slider.progress;
        // The same drag gives 90 / 180 = 0.5 on the curved slider and 90 / 360 = 0.25 on the
        // radial one; the range admits both and shows that the slider has left zero.
        Assert.InRange(before, 0.2f, 0.6f);

        // the press was on the handle, so pointer + offset lands on the centre
        ((IDragHandler)slider).OnDrag(Pointer(0, 300f, 300f));
        Assert.Equal(before, slider.progress);
    }

    /// <summary>
    /// The fill is given only its own rect and has to take track and direction from the slider on
    /// the same object. Progress 0.4 of a track 200 wide is 80, and the height matches the track's
    /// 20.
    /// </summary>
    [Fact]
    public void AFillBesideAStraightSliderTakesItsTrackAndDirection()
    {
        var track = UiKit.Inactive("track", rect: true);
        var trackRect = (RectTransform)track.transform;
        trackRect.sizeDelta = new Vector2(200f, 20f);
        var handle = (RectTransform)UiKit.RectObject("handle", track.transform).transform;
        var fill = (RectTransform)UiKit.RectObject("fill", track.transform).transform;
        var slider = track.AddComponent<CustomSlider>().Set("m_StepSize", 0.01f).Set("m_Handle", handle).Set("m_SlideArea", trackRect);
        track.AddComponent<SliderFill>().Set("m_Fill", fill);
        var began = 0;
        slider.Get<ResponseList>("m_BeginDrag").AddListener(() => began++);
        track.SetActive(true);
        m_Host.Step();

        slider.OnBeginDrag(Pointer(3, 0f, 0f));
        slider.progress = 0.4f;
        Assert.Equal(1, began);
        Assert.Equal(80f, fill.rect.width, 3);
        Assert.Equal(20f, fill.rect.height, 3);
    }
}
