/*
 * Keeps one PointerEventData per touch and mouse button and turns changes in it into handler calls
 * made through ExecuteEvents. Process drives a frame: the touches first, then the mouse, with
 * press handled before drag and drag before release, so one frame can hold a whole tap. Raycast
 * stores the topmost hit in the pointer's data, and Press, Move and Release read that stored hit,
 * so the cast must come before them. Press records the targets that Drag and Release use later,
 * and Release clears them. The selection is separate state shared by the pointers and guarded
 * against changes from inside its own callbacks.
 */
using System.Numerics;

namespace Engine.UI;

/// <summary>
/// Turns touches and the mouse into UI events, once per frame before any <c>Update</c>. Each pointer goes to the topmost
/// graphic under it that takes hits (<see cref="UIRenderQueue"/> order); the press goes to the first object at or above it
/// that handles presses, and the drag, its end and the click go to the objects chosen at the press, wherever the pointer
/// has gone since. Every pointer is tracked apart by its id.
/// </summary>
public sealed class EventSystem
{
    public const float DoubleClickSeconds = 0.3f;

    /// <summary>
    /// Keyed by finger id for touches and by −1, −2 and −3 for the mouse buttons. A touch's entry
    /// is removed when it ends; the mouse entries stay until Reset, so their lastPress and
    /// clickTime survive from one click to the next.
    /// </summary>
    private readonly Dictionary<int, PointerEventData> m_Pointers = new();
    /// <summary>
    /// Scratch list that each cast clears; Raycast copies the first hit out of it, so its contents
    /// must not be relied on later.
    /// </summary>
    private readonly List<RaycastResult> m_Hits = new();
    private readonly PointerEventData?[] m_MouseButtons = new PointerEventData?[3];
    private SceneObject? m_Selected;
    private bool m_Selecting;

    private EventSystem()
    {
    }

    public static EventSystem current { get; } = new();

    /// <summary>Off: no pointer events are sent.</summary>
    public bool enabled { get; set; } = true;

    /// <summary>How far (pixels) a pressed pointer moves before a drag starts.</summary>
    public int pixelDragThreshold { get; set; } = 10;

    /// <summary>
    /// What one notch of the mouse wheel is worth in a scroll event (<see cref="PointerEventData.scrollDelta"/>); 1 by
    /// default, the desktop sets its usual distance.
    /// </summary>
    public float scrollDistance { get; set; } = 1f;

    public SceneObject? currentSelectedObject => m_Selected is not null && m_Selected ? m_Selected : null;

    /// <summary>True while the pointer (the mouse by default) is over a UI graphic that takes hits.</summary>
    public bool IsPointerOverGameObject(int pointerId = -1) =>
        m_Pointers.TryGetValue(pointerId, out var p) && p.pointerEnter is not null && p.pointerEnter;

    /// <summary>The pointer data the event system keeps for an id, if that pointer is known.</summary>
    public PointerEventData? GetPointer(int pointerId) => m_Pointers.GetValueOrDefault(pointerId);

    public void SetSelectedObject(SceneObject? selected) => SetSelectedObject(selected, new BaseEventData(this));

    public void SetSelectedObject(SceneObject? selected, BaseEventData eventData)
    {
        // A select or deselect handler that calls back in here is refused, since it would change
        // m_Selected halfway through the exchange below.
        if (m_Selecting)
        {
            Log.Error($"EventSystem::SetSelectedObject {selected?.name} was asked while {m_Selected?.name} is being selected");
            return;
        }
        if (ReferenceEquals(selected, m_Selected) && (selected is null || selected))
        {
            return;
        }
        m_Selecting = true;
        try
        {
            // The old object is told while m_Selected still names it, and the new one after the
            // field has changed, so its handler already finds itself selected. The finally block
            // lowers the flag even on an exception; left raised, it would block later selections.
            ExecuteEvents.Execute(m_Selected, eventData, ExecuteEvents.deselectHandler);
            m_Selected = selected;
            ExecuteEvents.Execute(m_Selected, eventData, ExecuteEvents.selectHandler);
        }
        finally
        {
            m_Selecting = false;
        }
    }

    /// <summary>Every graphic under the screen point that takes hits, topmost first.</summary>
    public void RaycastAll(Vector2 screenPoint, List<RaycastResult> results) => RaycastAll(screenPoint, results, UIRenderQueue.Current());

    /// <summary>Ray casts made so far (tests see that a still pointer is not cast again).</summary>
    internal static int raycastCount { get; private set; }

    private static void RaycastAll(Vector2 screenPoint, List<RaycastResult> results, List<UIDrawItem> items)
    {
        raycastCount++;
        results.Clear();
        // Items come in drawing order, so walking backwards gives the topmost first. The index
        // becomes the depth: of 5 items, the one on top has depth 4.
        for (var i = items.Count - 1; i >= 0; i--)
        {
            var item = items[i];
            var g = item.graphic;
            if (g is null || !item.blocksRaycasts || !g.raycastTarget || !g.isActiveAndEnabled)
            {
                continue;
            }
            // OnEdge includes all four borders, so with a clip from 0 to 100 a point at x = 100
            // still counts as inside, whatever Contains says about it.
            if (item.isClipped && !item.clipRect.Contains(screenPoint) && !OnEdge(item.clipRect, screenPoint))
            {
                continue;
            }
            var camera = item.canvas.eventCamera;
            // The graphic's own Raycast is asked only for points inside its rectangle, so an
            // override can narrow the hit area but not widen it.
            if (!RectTransformUtility.RectangleContainsScreenPoint(g.rectTransform, screenPoint, camera) || !g.Raycast(screenPoint, camera))
            {
                continue;
            }
            results.Add(new RaycastResult { sceneObject = g.sceneObject, graphic = g, depth = i, sortingOrder = item.canvas.sortingOrder, screenPosition = screenPoint });
        }
    }

    internal void Process()
    {
        if (!enabled)
        {
            return;
        }
        for (var i = 0; i < Input.touchCount; i++)
        {
            ProcessTouch(Input.GetTouch(i));
        }
        if (Input.mousePresent)
        {
            ProcessMouse();
        }
        // Lets go of a selected object that no longer tests true, so the field does not keep
        // holding it.
        m_Selected = currentSelectedObject;
    }

    /// <summary>
    /// Forgets the pointers and the selection without sending any up, exit or deselect event, and
    /// puts the settings back to their defaults.
    /// </summary>
    internal void Reset()
    {
        m_Pointers.Clear();
        m_Selected = null;
        m_Selecting = false;
        enabled = true;
        pixelDragThreshold = 10;
        scrollDistance = 1f;
    }

    private void ProcessTouch(Touch touch)
    {
        var data = Pointer(touch.fingerId, PointerEventData.InputButton.Left);
        // The second test catches a touch whose phase has already moved on within the frame it
        // began. Without it, a tap that begins and ends in one frame would never get its Press.
        var began = touch.phase == TouchPhase.Began || Input.TouchBeganThisFrame(touch.fingerId);
        if (began && !data.pressed)
        {
            // New pointer data starts at position zero, so subtracting it here would report the
            // whole distance from the screen's corner as movement.
            data.delta = Vector2.Zero;
            data.position = touch.position;
        }
        else
        {
            data.delta = touch.position - data.position;
            data.position = touch.position;
        }
        Raycast(data);
        if (began && !data.pressed)
        {
            Press(data, true);
        }
        var ended = touch.phase is TouchPhase.Ended or TouchPhase.Canceled;
        // On its last frame a touch gets no further move or drag event, but the cast above has
        // run, so Release sees what lies under the final position.
        if (!ended)
        {
            Move(data);
            Drag(data);
            return;
        }
        if (data.pressed)
        {
            Release(data);
        }
        // A lifted finger hovers over nothing, so everything it was inside gets an exit event. Its
        // data is then dropped, and a later touch with the same id starts afresh.
        EnterExit(data, null);
        m_Pointers.Remove(touch.fingerId);
    }

    private void ProcessMouse()
    {
        var position = new Vector2(Input.mousePosition.X, Input.mousePosition.Y);
        var left = Pointer(-1, PointerEventData.InputButton.Left);
        left.delta = position - left.position;
        left.position = position;
        // The one cast for the mouse; the other two buttons copy its result below. Only the left
        // pointer's data goes through Move, so enter and exit events are sent once and not once
        // per button.
        Raycast(left);
        Move(left);
        m_MouseButtons[0] = left;
        m_MouseButtons[1] = Pointer(-2, PointerEventData.InputButton.Right);
        m_MouseButtons[2] = Pointer(-3, PointerEventData.InputButton.Middle);
        for (var b = 0; b < 3; b++)
        {
            var data = m_MouseButtons[b]!;
            if (b > 0)
            {
                data.delta = left.delta;
                data.position = position;
                data.pointerCurrentRaycast = left.pointerCurrentRaycast;
                data.pointerEnter = left.pointerEnter;
            }
            // Down, drag and up are checked in this order so that a button pressed and released
            // within one frame still gives a full click.
            if (Input.GetMouseButtonDown(b) && !data.pressed)
            {
                Press(data, false);
            }
            Drag(data);
            if (Input.GetMouseButtonUp(b) && data.pressed)
            {
                Release(data);
            }
        }
        var scroll = Input.mouseScrollDelta;
        if (scroll != Vector2.Zero)
        {
            // The scroll goes to the nearest scroll handler at or above the hit. The delta is set
            // only for this call and then zeroed, so later events on the same data do not carry
            // it.
            left.scrollDelta = scroll * scrollDistance;
            ExecuteEvents.ExecuteHierarchy(left.pointerCurrentRaycast.sceneObject, left, ExecuteEvents.scrollHandler);
            left.scrollDelta = Vector2.Zero;
        }
    }

    private PointerEventData Pointer(int id, PointerEventData.InputButton button)
    {
        if (!m_Pointers.TryGetValue(id, out var data))
        {
            data = new PointerEventData(this) { pointerId = id, button = button };
            m_Pointers[id] = data;
        }
        return data;
    }

    private void Raycast(PointerEventData data)
    {
        // a pointer that has not moved over a hierarchy that has not changed hits what it hit before
        var version = World.hierarchyVersion;
        if (data.raycastValid && data.raycastPosition == data.position && data.raycastVersion == version && !Input.anyPointerChange)
        {
            return;
        }
        RaycastAll(data.position, m_Hits, UIRenderQueue.Current());
        // With no hit the default result has a null sceneObject, which the later steps take as
        // being over nothing.
        data.pointerCurrentRaycast = m_Hits.Count > 0 ? m_Hits[0] : default;
        data.raycastValid = true;
        data.raycastPosition = data.position;
        data.raycastVersion = version;
    }

    private void Press(PointerEventData data, bool isTouch)
    {
        var hit = data.pointerCurrentRaycast.sceneObject;
        data.Reset();
        data.pressed = true;
        data.eligibleForClick = true;
        data.delta = Vector2.Zero;
        data.dragging = false;
        data.useDragThreshold = true;
        data.pressPosition = data.position;
        data.pointerPressRaycast = data.pointerCurrentRaycast;

        // Pressing anywhere outside the selected object clears the selection, including on empty
        // space, where the handler found is null. Nothing new is selected here.
        if (ExecuteEvents.GetEventHandler<ISelectHandler>(hit) != currentSelectedObject)
        {
            SetSelectedObject(null, data);
        }
        // A finger has no hover before it lands, so the enter events are sent now, ahead of the
        // down event. The mouse has already had its Move this frame.
        if (isTouch)
        {
            EnterExit(data, hit);
        }

        // Down handlers run before the lines below, so they still see the click count and press
        // target from before this press.
        var press = ExecuteEvents.ExecuteHierarchy(hit, data, ExecuteEvents.pointerDownHandler);
        var click = ExecuteEvents.GetEventHandler<IPointerClickHandler>(hit);
        // An object that handles clicks but has no down handler at or above the hit still counts
        // as pressed, so it gets the up event and its clicks are counted.
        press ??= click;
        var now = Time.unscaledTime;
        // Presses at 1.00 s and 1.25 s on one object are 0.25 s apart and count as 2; a third at
        // 1.60 s comes 0.35 s later and starts again at 1. A press that nothing handles also gives
        // 1.
        if (press is not null && ReferenceEquals(press, data.lastPress) && now - data.clickTime < DoubleClickSeconds)
        {
            data.clickCount++;
        }
        else
        {
            data.clickCount = 1;
        }
        data.clickTime = now;
        data.pointerPress = press;
        data.rawPointerPress = hit;
        data.pointerClick = click;
        data.lastPress = press;
        data.pointerDrag = ExecuteEvents.GetEventHandler<IDragHandler>(hit);
        if (data.pointerDrag is not null)
        {
            // Sent before any movement, so a handler can clear useDragThreshold and have the drag
            // begin on the next Drag call.
            ExecuteEvents.Execute(data.pointerDrag, data, ExecuteEvents.initializePotentialDrag);
        }
    }

    private void Release(PointerEventData data)
    {
        // The up event goes to the object chosen at the press, even if the pointer is elsewhere by
        // now.
        ExecuteEvents.Execute(data.pointerPress, data, ExecuteEvents.pointerUpHandler);
        var hit = data.pointerCurrentRaycast.sceneObject;
        var click = ExecuteEvents.GetEventHandler<IPointerClickHandler>(hit);
        // The click handler is looked up again under the pointer and must be the one found at the
        // press. Leaving a button and coming back before release therefore still clicks it.
        if (data.eligibleForClick && click is not null && ReferenceEquals(click, data.pointerClick))
        {
            ExecuteEvents.Execute(click, data, ExecuteEvents.pointerClickHandler);
        }
        // The drop target is told before the dragged object's drag ends. The targets are cleared
        // only after these events, so the handlers can still read pointerDrag.
        if (data.pointerDrag is not null && data.dragging)
        {
            ExecuteEvents.ExecuteHierarchy(hit, data, ExecuteEvents.dropHandler);
            ExecuteEvents.Execute(data.pointerDrag, data, ExecuteEvents.endDragHandler);
        }
        data.pressed = false;
        data.eligibleForClick = false;
        data.pointerPress = null;
        data.rawPointerPress = null;
        data.pointerClick = null;
        data.pointerDrag = null;
        data.dragging = false;
    }

    private void Move(PointerEventData data) => EnterExit(data, data.pointerCurrentRaycast.sceneObject);

    private void Drag(PointerEventData data)
    {
        if (!data.pressed || data.pointerDrag is null || !data.pointerDrag)
        {
            return;
        }
        var justBegan = false;
        if (!data.dragging)
        {
            var threshold = pixelDragThreshold;
            // Compares squares to avoid a root. At a threshold of 10, a move of (6, 8) gives 36 +
            // 64 = 100, which is not below 100, so the drag begins; (6, 7) gives 85 and waits.
            if (data.useDragThreshold && (data.position - data.pressPosition).LengthSquared() < threshold * threshold)
            {
                return;
            }
            ExecuteEvents.Execute(data.pointerDrag, data, ExecuteEvents.beginDragHandler);
            data.dragging = true;
            justBegan = true;
        }
        // The frame that begins a drag also sends the first drag event; after that, only frames
        // with movement do.
        if (!justBegan && !data.IsPointerMoving())
        {
            return;
        }
        if (!ReferenceEquals(data.pointerPress, data.pointerDrag))
        {
            // a drag on something else (a list behind a button): the button's press ends without a click
            ExecuteEvents.Execute(data.pointerPress, data, ExecuteEvents.pointerUpHandler);
            data.eligibleForClick = false;
            data.pointerPress = null;
            data.rawPointerPress = null;
        }
        ExecuteEvents.Execute(data.pointerDrag, data, ExecuteEvents.dragHandler);
    }

    // exit events to the objects the pointer left, enter events to those it entered, up to their common ancestor
    private static void EnterExit(PointerEventData data, SceneObject? target)
    {
        if (target is not null && !target)
        {
            target = null;
        }
        if (ReferenceEquals(data.pointerEnter, target))
        {
            return;
        }
        // The common ancestor and everything above it get neither event, as the pointer never left
        // them. Moving from a button's label to its icon exits the label and enters the icon only.
        // With no common ancestor both walks run to the root.
        var common = CommonRoot(data.pointerEnter, target);
        if (data.pointerEnter is not null)
        {
            for (var t = data.pointerEnter.transform; t is not null && !ReferenceEquals(t.sceneObject, common); t = t.parentInternal)
            {
                ExecuteEvents.Execute(t.sceneObject, data, ExecuteEvents.pointerExitHandler);
                data.hovered.Remove(t.sceneObject);
            }
        }
        // Changed between the two walks, so exit handlers still see the old object here and enter
        // handlers the new one.
        data.pointerEnter = target;
        if (target is null)
        {
            data.hovered.Clear();
            return;
        }
        for (var t = target.transform; t is not null && !ReferenceEquals(t.sceneObject, common); t = t.parentInternal)
        {
            ExecuteEvents.Execute(t.sceneObject, data, ExecuteEvents.pointerEnterHandler);
            if (!data.hovered.Contains(t.sceneObject))
            {
                data.hovered.Add(t.sceneObject);
            }
        }
    }

    private static SceneObject? CommonRoot(SceneObject? a, SceneObject? b)
    {
        if (a is null || b is null || !a || !b)
        {
            return null;
        }
        // Climbs from a and stops at the first ancestor that also holds b, which makes it the
        // deepest one they share.
        for (var t = a.transform; t is not null; t = t.parentInternal)
        {
            if (b.transform.IsChildOf(t))
            {
                return t.sceneObject;
            }
        }
        return null;
    }

    private static bool OnEdge(Rect r, Vector2 p) => p.X >= r.xMin && p.X <= r.xMax && p.Y >= r.yMin && p.Y <= r.yMax;
}
