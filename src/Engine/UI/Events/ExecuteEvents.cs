/*
 * Finds which object should receive an event and calls the handler components on it. Execute
 * addresses one object, GetEventHandler climbs the parents to find the nearest one that can
 * respond, and ExecuteHierarchy joins the two. The event kind is the type argument T, and the
 * delegates at the end pair each handler interface with the method to call. CanHandle and Execute
 * apply the same test, an enabled component of type T, and must stay in step or the search could
 * pick an object that then receives nothing.
 */
namespace Engine.UI;

/// <summary>Delivers UI events to the enabled handler components of an object, or of the first object above that has one.</summary>
public static class ExecuteEvents
{
    /// <summary>Calls every enabled handler of <typeparamref name="T"/> on the object; a throwing handler is logged.</summary>
    public static bool Execute<T>(SceneObject? target, BaseEventData eventData, Action<T, BaseEventData> functor) where T : class, IEventSystemHandler
    {
        if (target is null || !target)
        {
            return false;
        }
        var any = false;
        // a handler may add or remove components: the ones present when the event came are the ones told
        var count = target.components.Count;
        // The rented array may be longer than asked for, so the loop below runs to count and not
        // to the array's length. Each call rents its own, so a handler may send further events
        // from inside this one.
        var components = System.Buffers.ArrayPool<SceneComponent>.Shared.Rent(count);
        try
        {
            target.components.CopyTo(components);
            for (var i = 0; i < count; i++)
            {
                var c = components[i];
                // The enabled state is read at each handler's turn, so one that an earlier handler
                // has disabled is skipped.
                if (c is not T handler || !c.isActiveAndEnabled)
                {
                    continue;
                }
                // Set before the call, so a handler that throws still counts as having received
                // the event. The inner try keeps its exception from stopping the handlers after
                // it.
                any = true;
                try
                {
                    functor(handler, eventData);
                }
                catch (Exception e)
                {
                    Log.Exception(e, c, $"ExecuteEvents::Execute {typeof(T).Name} on {target.name} failed");
                }
            }
        }
        finally
        {
            // Clearing the array keeps the shared pool from holding on to the components.
            System.Buffers.ArrayPool<SceneComponent>.Shared.Return(components, clearArray: true);
        }
        return any;
    }

    /// <summary>The object itself or its nearest ancestor with an enabled handler of <typeparamref name="T"/>.</summary>
    public static SceneObject? GetEventHandler<T>(SceneObject? root) where T : class, IEventSystemHandler
    {
        for (var t = root?.transform; t is not null; t = t.parentInternal)
        {
            if (CanHandle<T>(t.sceneObject))
            {
                return t.sceneObject;
            }
        }
        return null;
    }

    /// <summary>Delivers to <see cref="GetEventHandler{T}"/> of <paramref name="root"/> and returns that object.</summary>
    public static SceneObject? ExecuteHierarchy<T>(SceneObject? root, BaseEventData eventData, Action<T, BaseEventData> functor) where T : class, IEventSystemHandler
    {
        // The event stops at the first object that can handle it; ancestors further up are not
        // told. The result is null when there is none, which Press uses to fall back to the click
        // handler.
        var handler = GetEventHandler<T>(root);
        if (handler is not null)
        {
            Execute(handler, eventData, functor);
        }
        return handler;
    }

    /// <summary>
    /// Only looks, calls nothing, and stops at the first match.
    /// </summary>
    public static bool CanHandle<T>(SceneObject obj) where T : class, IEventSystemHandler
    {
        foreach (var c in obj.components)
        {
            if (c is T && c.isActiveAndEnabled)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>
    /// Static delegates, so sending an event creates no new one. Those that cast need a
    /// PointerEventData; any other event data throws in the cast, which Execute logs for each
    /// handler.
    /// </summary>
    public static readonly Action<IPointerEnterHandler, BaseEventData> pointerEnterHandler = static (h, e) => h.OnPointerEnter((PointerEventData)e);
    public static readonly Action<IPointerExitHandler, BaseEventData> pointerExitHandler = static (h, e) => h.OnPointerExit((PointerEventData)e);
    public static readonly Action<IPointerDownHandler, BaseEventData> pointerDownHandler = static (h, e) => h.OnPointerDown((PointerEventData)e);
    public static readonly Action<IPointerUpHandler, BaseEventData> pointerUpHandler = static (h, e) => h.OnPointerUp((PointerEventData)e);
    public static readonly Action<IPointerClickHandler, BaseEventData> pointerClickHandler = static (h, e) => h.OnPointerClick((PointerEventData)e);
    public static readonly Action<IInitializePotentialDragHandler, BaseEventData> initializePotentialDrag = static (h, e) => h.OnInitializePotentialDrag((PointerEventData)e);
    public static readonly Action<IBeginDragHandler, BaseEventData> beginDragHandler = static (h, e) => h.OnBeginDrag((PointerEventData)e);
    public static readonly Action<IDragHandler, BaseEventData> dragHandler = static (h, e) => h.OnDrag((PointerEventData)e);
    public static readonly Action<IEndDragHandler, BaseEventData> endDragHandler = static (h, e) => h.OnEndDrag((PointerEventData)e);
    public static readonly Action<IDropHandler, BaseEventData> dropHandler = static (h, e) => h.OnDrop((PointerEventData)e);
    public static readonly Action<IScrollHandler, BaseEventData> scrollHandler = static (h, e) => h.OnScroll((PointerEventData)e);
    /// <summary>
    /// Selection handlers take the base type, because SetSelectedObject may pass plain event data
    /// when no pointer is involved.
    /// </summary>
    public static readonly Action<ISelectHandler, BaseEventData> selectHandler = static (h, e) => h.OnSelect(e);
    public static readonly Action<IDeselectHandler, BaseEventData> deselectHandler = static (h, e) => h.OnDeselect(e);
}
