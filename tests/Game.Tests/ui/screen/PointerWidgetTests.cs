/*
 * Exercises pointer-driven UI widgets by calling their pointer handlers directly, while a headless
 * host advances time. Press and tap listeners append words to m_Fired, and the tests compare that
 * list in order; the drag and input-area tests check transforms and a channel value instead. One
 * host frame lasts a thirtieth of a second, which turns the frame counts below into hold times and
 * delays. xUnit builds a new instance for each case, so m_Fired starts empty, and Dispose resets
 * the host afterwards.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Fennick.UI.Elements;

namespace Game.Tests.UI.Screen;

public sealed class PointerWidgetTests : IDisposable
{
    private readonly HeadlessHost m_Host = new();
    private readonly List<string> m_Fired = new();

    public void Dispose() => m_Host.Reset();

    private static PointerEventData Pointer(int id = 0, Vector2 position = default) =>
        new(EventSystem.current) { pointerId = id, position = position };

    /// <summary>
    /// Both listeners and the one-second hold are set before the Step at the end, which gives the
    /// button its first frame, so a caller can press it at once.
    /// </summary>
    private LongPressButton MakeLongPress(out Image fill)
    {
        var obj = new SceneObject("Hold", typeof(RectTransform));
        var button = obj.AddComponent<LongPressButton>();
        fill = new SceneObject("Fill", typeof(RectTransform)).AddComponent<Image>();
        button.m_FillImage = fill;
        button.m_HoldDuration = 1f;
        button.m_LongPressEvent.AddListener(() => m_Fired.Add("long"));
        button.m_ShortPressEvent.AddListener(() => m_Fired.Add("short"));
        m_Host.Step();
        return button;
    }

    /// <summary>
    /// With a hold of 1 s, 27 frames (27/30 = 0.9 s) end as a short press and 36 frames (1.2 s) as
    /// a long one. The second case expects "long" alone, so releasing after a long press must not
    /// add "short". The fill has to be back at 0 in both cases.
    /// </summary>
    [Theory]
    [InlineData(27, new[] { "short" })] // 0.9 s
    [InlineData(36, new[] { "long" })] // 1.2 s
    public void HoldDurationDecidesShortOrLongPress(int frames, string[] fired)
    {
        var button = MakeLongPress(out var fill);
        button.OnPointerDown(Pointer());
        m_Host.StepFrames(frames);
        button.OnPointerUp(Pointer());
        Assert.Equal(fired, m_Fired);
        Assert.Equal(0f, fill.fillAmount);
    }

    [Fact]
    public void TheSimulationFiresTheLongPressWithoutAPointer()
    {
        var button = MakeLongPress(out _);
        var progress = ConfigAsset.Create<SOEvents.FloatEvent>();
        var curve = ConfigAsset.Create<Fennick.Configs.CurveVariable>();
        curve.m_Value = AnimationCurve.Linear(0f, 0f, 1f, 1f);
        var sim = button.sceneObject.AddComponent<LongPressButtonPressSimulation>();
        sim.m_ProgressCurve = curve;
        sim.m_Progress = progress;
        // Switching off and on after both fields are assigned makes the component go through
        // enabling again, this time with the curve and the progress channel in place.
        sim.enabled = false;
        sim.enabled = true;
        // The linear curve maps 0.5 to 0.5, short of the end, so nothing fires; a progress of 1
        // maps to 1 and fires the button's long press with no pointer call made.
        progress.value = 0.5f;
        Assert.Empty(m_Fired);
        progress.value = 1f;
        Assert.Equal(new[] { "long" }, m_Fired);
    }

    /// <summary>
    /// The any-time listeners are added first, yet the expected lists put "interactable" first.
    /// That order therefore comes from the sequence in which OnPressButton raises its two events,
    /// not from registration.
    /// </summary>
    private OnPressButton MakePressButton(bool interactable)
    {
        var obj = new SceneObject("Press", typeof(RectTransform));
        obj.AddComponent<Button>().interactable = interactable;
        var press = obj.AddComponent<OnPressButton>();
        press.m_OnPointerDown.m_AnyTimeEvent.AddListener(() => m_Fired.Add("down any"));
        press.m_OnPointerDown.m_InteractibleEvent.AddListener(() => m_Fired.Add("down interactable"));
        press.m_OnPointerUp.m_AnyTimeEvent.AddListener(() => m_Fired.Add("up any"));
        press.m_OnPointerUp.m_InteractibleEvent.AddListener(() => m_Fired.Add("up interactable"));
        return press;
    }

    [Theory]
    [InlineData(true, new[] { "down interactable", "down any" })]
    [InlineData(false, new[] { "down any" })]
    public void OnPressButtonFiresAnyTimeListsAlsoWhenNotInteractable(bool interactable, string[] fired)
    {
        MakePressButton(interactable).OnPointerDown(Pointer());
        Assert.Equal(fired, m_Fired);
    }

    /// <summary>
    /// Disabling a held button schedules InvokePointerUp instead of releasing at once; a button
    /// that was not held schedules nothing and stays silent.
    /// </summary>
    [Theory]
    [InlineData(true, new[] { "up interactable", "up any" })]
    [InlineData(false, new string[0])]
    public void DisablingWhileHeldReleasesATenthOfASecondLater(bool held, string[] fired)
    {
        var press = MakePressButton(true);
        if (held)
            press.OnPointerDown(Pointer());
        // Drops the entries written by the press, so that only the delayed release is compared
        // below.
        m_Fired.Clear();
        press.enabled = false;
        Assert.Equal(held, press.IsInvoking("InvokePointerUp"));
        // One frame is about 0.033 s, still inside the delay. The three that follow bring the
        // total to 4/30 = 0.133 s, past a tenth of a second.
        m_Host.Step();
        Assert.Empty(m_Fired);
        m_Host.StepFrames(3);
        Assert.Equal(fired, m_Fired);
    }

    [Fact]
    public void TapsAreToldApartAndATripleTapFiresNothing()
    {
        var input = new SceneObject("Taps", typeof(RectTransform)).AddComponent<DoubleClickInput>();
        input.m_TriggerEvent.AddListener(() => m_Fired.Add("tap"));
        input.m_DoubleClickEvent.AddListener(() => m_Fired.Add("double"));
        var at = new Vector2(50, 50);
        using var log = Log.Capture();
        // Three taps at one spot take six frames, 0.2 s in all. The first gives "tap", the second
        // "double", and the third adds only the ClickCount:3 log line. Touch state is injected
        // separately from the click because OnPointerClick is called by hand here.
        for (int i = 0; i < 3; i++)
        {
            InputInjection.TouchDown(0, at);
            m_Host.Step();
            input.OnPointerClick(Pointer(0, at));
            InputInjection.TouchUp(0);
            m_Host.Step();
        }
        Assert.Equal(new[] { "tap", "double" }, m_Fired);
        Assert.True(log.Contains("ClickCount:3"));
    }

    [Fact]
    public void DragLocksAnAxisAndSnapsBackWithoutCallback()
    {
        var obj = new SceneObject("Item", typeof(RectTransform));
        var drag = obj.AddComponent<ItemDrag>();
        drag.m_DragY = false;
        drag.m_UseDragCallback = false;
        obj.transform.position = new Vector3(10, 20, 0);
        m_Host.Step();
        // Pointer 3 takes hold of the item, so the drag by pointer 7 leaves it at (10, 20).
        drag.OnPointerDown(Pointer(3));
        drag.OnDrag(Pointer(7, new Vector2(999, 999))); // another pointer is ignored
        Assert.Equal(new Vector3(10, 20, 0), obj.transform.position);
        // X takes the pointer's own position, 60, rather than the start plus the distance moved,
        // while the locked Y stays at 20 although the pointer is at 90.
        drag.OnDrag(Pointer(3, new Vector2(60, 90)));
        Assert.Equal(new Vector3(60, 20, 0), obj.transform.position);
        // With the drag callback off, release puts the item back where the drag began.
        drag.OnPointerUp(Pointer(3));
        Assert.Equal(new Vector3(10, 20, 0), obj.transform.position);
    }

    /// <summary>
    /// The slots at x = 0, 100 and 200 are themselves the draggable items, so dropping one on
    /// another's place has to exchange the two.
    /// </summary>
    [Fact]
    public void DragEndCallbackSnapsIntoTheNearestSlotBySwapping()
    {
        var root = new SceneObject("Slots");
        var snap = root.AddComponent<ItemSnap>();
        var slots = new Transform[3];
        for (int i = 0; i < 3; i++)
        {
            slots[i] = new SceneObject("Slot" + i).transform;
            slots[i].position = new Vector3(i * 100, 0, 0);
        }
        snap.m_AllowedLocations = slots;
        var drag = slots[0].sceneObject.AddComponent<ItemDrag>();
        drag.m_DragEndCallback.AddListener(snap.Snap);
        m_Host.Step();

        drag.OnPointerDown(Pointer(0));
        // A drop at (190, 10) is nearest to x = 200, so slot 0 goes there and slot 2 takes the
        // vacated x = 0.
        drag.OnDrag(Pointer(0, new Vector2(190, 10)));
        drag.OnPointerUp(Pointer(0));
        Assert.Equal(new Vector3(200, 0, 0), slots[0].position);
        Assert.Equal(new Vector3(0, 0, 0), slots[2].position);

        // dropped nearest its own slot: back exactly on it
        slots[0].position = new Vector3(205, 7, 0);
        // No transform stands at x = 200 any more, so the snap must use a remembered location and
        // not the current positions.
        snap.Snap(slots[0].sceneObject);
        Assert.Equal(new Vector3(200, 0, 0), slots[0].position);
    }

    /// <summary>
    /// No pointer-up is sent: disabling alone must turn the channel false, or it would go on
    /// reporting a touch.
    /// </summary>
    [Fact]
    public void ReceivingInputFollowsThePointerAndClearsWhenDisabled()
    {
        var channel = ConfigAsset.Create<SOEvents.BoolEvent>();
        var receiving = new SceneObject("Area", typeof(RectTransform)).AddComponent<ReceivingInput>();
        receiving.m_ReceivingInput = channel;
        receiving.OnPointerDown(Pointer());
        Assert.True(channel.value);
        receiving.enabled = false;
        Assert.False(channel.value);
    }
}
