/*
 * Injects touches, mouse input and keys into a headless host and checks which UI element receives
 * the resulting pointer events. A test builds a small canvas, injects input and steps the host,
 * and the event system then calls the EventLog components, which append to m_Log while button
 * listeners raise m_Clicks. The assertions compare the joined log with one exact string, so both
 * the order and the pointer ids of the entries matter. Input has to be injected before the step
 * that is meant to process it. The sorting order test needs no step, because it asks the event
 * system for a raycast directly.
 */
using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

public class EventSystemTests
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so the host, the log and the
    /// click count start fresh and no case sees another's entries.
    /// </summary>
    private readonly HeadlessHost m_Host = new();
    private readonly List<string> m_Log = new();
    private int m_Clicks;

    // an 800 x 600 canvas: "back" fills it; "front" is a 200 x 100 button in the middle, inside "panel"
    private (RectTransform panel, Button button, CanvasGroup group) Build()
    {
        // Creation order decides the hit order here: "back" is made first, so "panel" and its
        // child "front" lie above it.
        var canvas = UiKit.Canvas(800, 600);
        var back = UiKit.Stretched("back", canvas.transform);
        back.sceneObject.AddComponent<Image>();
        back.sceneObject.AddComponent<EventLog>().log = m_Log;
        // The panel fills the canvas but carries no graphic, so it takes no hits itself; a tap at
        // (50, 50) passes through it to "back".
        var panel = UiKit.Stretched("panel", canvas.transform);
        var group = panel.sceneObject.AddComponent<CanvasGroup>();
        // Centred on the canvas, the button spans x 300 to 500 and y 250 to 350, which puts (400,
        // 300) inside it and (50, 50) outside.
        var front = UiKit.Image("front", panel, Vector2.Zero, new Vector2(200f, 100f));
        // The log sits on the same object as the button and records an event whether or not the
        // button acts on it. That is how a case can expect front:click together with a click count
        // of 0.
        front.sceneObject.AddComponent<EventLog>().log = m_Log;
        var button = front.sceneObject.AddComponent<Button>();
        button.onClick.AddListener(() => m_Clicks++);
        return (panel, button, group);
    }

    /// <summary>
    /// Each row holds the scenario name, the expected log and the expected number of button clicks.
    /// The name must match a case label in the test's switch, or nothing is injected and the log
    /// stays empty. Touches are logged under their finger index, and the right mouse button under
    /// -2.
    /// </summary>
    public static IEnumerable<object[]> Scenarios => new[]
    {
        new object[] { "topmost wins", "front:down#0 front:up#0 front:click#0", 1 },
        new object[] { "tap outside the button", "back:down#0 back:up#0 back:click#0", 0 },
        new object[] { "non-interactable group blocks", "front:down#0 front:up#0 front:click#0", 0 },
        new object[] { "group that lets hits through", "back:down#0 back:up#0 back:click#0", 0 },
        new object[] { "disabled group has no effect", "front:down#0 front:up#0 front:click#0", 1 },
        new object[] { "drag that leaves the element", "front:down#0 front:begin#0 front:drag#0 front:drag#0 front:up#0 back:drop#0 front:end#0", 0 },
        new object[] { "second pointer", "front:down#0 back:down#1 back:up#1 back:click#1 front:up#0 front:click#0", 1 },
        new object[] { "mouse right button", "front:down#-2 front:up#-2 front:click#-2", 0 },
    };

    [Theory]
    [MemberData(nameof(Scenarios))]
    public void PointerEventsGoToTheTopmostTarget(string scenario, string expected, int clicks)
    {
        var (_, button, group) = Build();
        var centre = new Vector2(400f, 300f);
        var corner = new Vector2(50f, 50f);
        switch (scenario)
        {
            case "topmost wins":
                UiKit.Tap(m_Host, centre);
                break;
            case "tap outside the button":
                UiKit.Tap(m_Host, corner);
                break;
            case "non-interactable group blocks":
                // Only the button is switched off: the image still takes the hit, so "front" logs
                // the click, "back" gets nothing and the count stays 0.
                group.interactable = false;
                UiKit.Tap(m_Host, centre);
                break;
            case "group that lets hits through":
                // Now the raycast skips "front" altogether and the same tap lands on "back" behind
                // it.
                group.blocksRaycasts = false;
                UiKit.Tap(m_Host, centre);
                break;
            case "disabled group has no effect":
                group.interactable = false;
                group.blocksRaycasts = false;
                // Both flags are off but the group is disabled, so neither counts: the hit lands
                // on "front" and the button clicks once.
                group.enabled = false;
                UiKit.Tap(m_Host, centre);
                break;
            case "drag that leaves the element":
                InputInjection.TouchDown(0, centre);
                m_Host.Step();
                // x = 430 is still on the button, whose right edge is at 500. The move is long
                // enough to start a drag, so this one step logs both begin and drag.
                InputInjection.TouchMove(0, centre + new Vector2(30f, 0f));
                m_Host.Step();
                // The pointer is over "back" when it is released, so "back" gets the drop, while
                // up and end still go to "front", where the press and the drag began. No click
                // follows.
                InputInjection.TouchMove(0, corner);
                m_Host.Step();
                InputInjection.TouchUp(0);
                m_Host.Step();
                break;
            case "second pointer":
                InputInjection.TouchDown(0, centre);
                m_Host.Step();
                // The first finger is still down. The second one's press and click go to "back"
                // under id 1, and the first finger's later release must still click the button.
                InputInjection.TouchDown(1, corner);
                m_Host.Step();
                InputInjection.TouchUp(1);
                m_Host.Step();
                InputInjection.TouchUp(0);
                m_Host.Step();
                break;
            case "mouse right button":
                // The mouse has to be placed first, since the button calls carry no position. The
                // right button's click is logged, but the button's listener does not run.
                InputInjection.MouseMove(centre);
                InputInjection.MouseDown(1);
                m_Host.Step();
                InputInjection.MouseUp(1);
                m_Host.Step();
                break;
        }

        // Hover entries are filtered out by substring over the whole entry, name included. An
        // element called "center" would lose its entries too, because that word contains "enter".
        Assert.Equal(expected, string.Join(' ', m_Log.Where(static l => !l.Contains("enter") && !l.Contains("exit"))));
        Assert.Equal(clicks, m_Clicks);
        // With the pointers released, the button must not stay pressed, even when the release
        // happened over another element.
        Assert.False(button.IsPressed());
    }

    [Fact]
    public void ADragOnAListBehindAButtonCancelsTheButtonsClick()
    {
        var canvas = UiKit.Canvas(800, 600);
        var list = UiKit.Stretched("list", canvas.transform);
        list.sceneObject.AddComponent<Image>();
        list.sceneObject.AddComponent<EventLog>().log = m_Log;
        var item = UiKit.Image("item", list, Vector2.Zero, new Vector2(200f, 100f));
        // The item has a button but no EventLog, so it has no handler for the drag; the drag goes
        // up to the parent list, while the press stays with the button.
        var button = item.sceneObject.AddComponent<Button>();
        button.onClick.AddListener(() => m_Clicks++);

        InputInjection.TouchDown(0, new Vector2(400f, 300f));
        m_Host.Step();
        // y = 340 is still inside the item, which reaches up to 350. The click is therefore lost
        // to the drag that the list has taken over, not because the pointer left the button.
        InputInjection.TouchMove(0, new Vector2(400f, 340f));
        m_Host.Step();
        InputInjection.TouchUp(0);
        m_Host.Step();

        Assert.Equal(0, m_Clicks);
        Assert.Equal("list:begin#0 list:drag#0 list:drop#0 list:end#0", string.Join(' ', m_Log.Where(static l => l.StartsWith("list:", StringComparison.Ordinal) && !l.Contains("enter") && !l.Contains("exit"))));
    }

    /// <summary>
    /// In the tie at 0 the canvas created later, "low", comes first; otherwise the larger number
    /// wins whatever the creation order.
    /// </summary>
    [Theory]
    [InlineData(5, 0, "high")]
    [InlineData(-5, 0, "low")]
    [InlineData(0, 0, "low")]
    public void TheCanvasWithTheHigherSortingOrderIsHitFirst(int highOrder, int lowOrder, string expected)
    {
        var high = UiKit.Canvas(800, 600);
        high.sortingOrder = highOrder;
        UiKit.Stretched("high", high.transform).sceneObject.AddComponent<Image>();
        var low = UiKit.Canvas(800, 600);
        low.sortingOrder = lowOrder;
        UiKit.Stretched("low", low.transform).sceneObject.AddComponent<Image>();
        var hits = new List<RaycastResult>();

        EventSystem.current.RaycastAll(new Vector2(10f, 10f), hits);

        Assert.Equal(expected, hits[0].sceneObject!.name);
        // Both images cover (10, 10), and the raycast returns the hits of both canvases instead of
        // stopping at the first.
        Assert.Equal(2, hits.Count);
    }

    [Fact]
    public void WhatAMaskHidesIsNotHit()
    {
        var canvas = UiKit.Canvas(800, 600);
        var back = UiKit.Stretched("back", canvas.transform);
        back.sceneObject.AddComponent<Image>();
        back.sceneObject.AddComponent<EventLog>().log = m_Log;
        var view = UiKit.Centered("view", canvas.transform, Vector2.Zero, new Vector2(200f, 100f));
        view.sceneObject.AddComponent<RectMask2D>();
        // The row is taller than its view: it spans y 150 to 450, while the mask shows only 250 to
        // 350. The tap at y = 330 hits the visible part; the one at y = 400 is inside the row but
        // outside the mask, so it falls through to "back".
        var row = UiKit.Image("row", view, Vector2.Zero, new Vector2(200f, 300f));
        row.sceneObject.AddComponent<EventLog>().log = m_Log;

        UiKit.Tap(m_Host, new Vector2(400f, 330f));
        UiKit.Tap(m_Host, new Vector2(400f, 400f));

        Assert.Equal("row:down#0 row:up#0 row:click#0 back:down#0 back:up#0 back:click#0",
            string.Join(' ', m_Log.Where(static l => !l.Contains("enter") && !l.Contains("exit"))));
    }

    [Fact]
    public void TouchesCountTapsAndTheBackKeyIsEscape()
    {
        var at = new Vector2(100f, 100f);
        UiKit.Tap(m_Host, at);
        // The second touch follows at once and lands 3 pixels from the first, near enough to count
        // as a double tap.
        InputInjection.TouchDown(0, at + new Vector2(3f, 0f));
        m_Host.Step();
        Assert.Equal(2, Input.GetTouch(0).tapCount);
        Assert.Equal(TouchPhase.Began, Input.GetTouch(0).phase);
        // The finger went down at x = 103 and moves to 108, so the delta for this frame is 5, not
        // the 8 measured from the first tap.
        InputInjection.TouchMove(0, at + new Vector2(8f, 0f));
        m_Host.Step();
        Assert.Equal(TouchPhase.Moved, Input.GetTouch(0).phase);
        Assert.Equal(new Vector2(5f, 0f), Input.GetTouch(0).deltaPosition);
        InputInjection.TouchUp(0);
        m_Host.Step();
        // After a second without touches the tap sequence has lapsed, so the next touch at the
        // same place counts from 1 again.
        m_Host.StepSeconds(1f);
        Assert.Equal(0, Input.touchCount);
        InputInjection.TouchDown(0, at);
        m_Host.Step();
        Assert.Equal(1, Input.GetTouch(0).tapCount);

        // One key press reports both down and up in the same frame, and the down state is gone
        // after one more step.
        InputInjection.KeyPress(KeyCode.Escape);
        m_Host.Step();
        Assert.True(Input.GetKeyDown(KeyCode.Escape));
        Assert.True(Input.GetKeyUp(KeyCode.Escape));
        m_Host.Step();
        Assert.False(Input.GetKeyDown(KeyCode.Escape));
    }

    [Fact]
    public void WheelScrollsWhatIsUnderTheMouse()
    {
        var canvas = UiKit.Canvas(800, 600);
        var back = UiKit.Stretched("back", canvas.transform);
        back.sceneObject.AddComponent<Image>();
        back.sceneObject.AddComponent<EventLog>().log = m_Log;

        // Position and wheel are injected before a single step, so the scroll is delivered to what
        // lies under (10, 10). It carries the mouse's pointer id, -1.
        InputInjection.MouseMove(new Vector2(10f, 10f));
        InputInjection.Scroll(new Vector2(0f, 2f));
        m_Host.Step();

        Assert.Contains("back:scroll#-1", m_Log);
        Assert.True(EventSystem.current.IsPointerOverGameObject());
    }

    /// <summary>
    /// Implements the handler interfaces itself, so the object that carries it receives those
    /// events rather than passing them on to a parent.
    /// </summary>
    private sealed class EventLog : UIBehaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IBeginDragHandler, IDragHandler,
        IEndDragHandler, IDropHandler, IScrollHandler, IPointerEnterHandler, IPointerExitHandler
    {
        /// <summary>
        /// The tests replace this list with m_Log, so several elements write into one sequence and
        /// the order between them can be checked.
        /// </summary>
        public List<string> log = new();

        /// <summary>
        /// Gives entries such as "front:down#0"; the expected strings in the tests depend on this
        /// exact form.
        /// </summary>
        private void Add(string what, PointerEventData e) => log.Add($"{name}:{what}#{e.pointerId}");

        public void OnPointerDown(PointerEventData e) => Add("down", e);

        public void OnPointerUp(PointerEventData e) => Add("up", e);

        public void OnPointerClick(PointerEventData e) => Add("click", e);

        public void OnBeginDrag(PointerEventData e) => Add("begin", e);

        public void OnDrag(PointerEventData e) => Add("drag", e);

        public void OnEndDrag(PointerEventData e) => Add("end", e);

        public void OnDrop(PointerEventData e) => Add("drop", e);

        public void OnScroll(PointerEventData e) => Add("scroll", e);

        public void OnPointerEnter(PointerEventData e) => Add("enter", e);

        public void OnPointerExit(PointerEventData e) => Add("exit", e);
    }
}
