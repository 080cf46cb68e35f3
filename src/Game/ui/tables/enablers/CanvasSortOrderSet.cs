/*
 * Switches a canvas between its own sorting order and a configured one, following a boolean
 * channel while enabled.
 */
using Engine;
using Engine.UI;
using SOEvents;

namespace Fennick.Game.Utils;

/// <summary>Raises a canvas's drawing order while a boolean channel holds true.</summary>
public class CanvasSortOrderSet : SceneComponent
{
    [SerializeField] protected int m_SortOrder;
    [SerializeField] protected BoolEvent m_Set;
    protected int m_OriginalSortOrder;
    protected Canvas m_Canvas;
    protected bool m_IsSet;

    private Action? m_Callback;

    protected override void Awake()
    {
        m_Canvas = GetComponent<Canvas>()!;
        // Taken before any change, as this is the order restored on false.
        m_OriginalSortOrder = m_Canvas.sortingOrder;
    }

    protected override void OnEnable()
    {
        m_Set.Register(callback);
        OnSet();
    }

    protected override void OnDisable() => m_Set?.Unregister(callback);

    public void OnSet()
    {
        // Starts out false, matching the untouched canvas; enabling calls this too, which catches
        // up on changes missed while disabled.
        if (m_Set.value == m_IsSet)
            return;
        m_IsSet = m_Set.value;
        m_Canvas.sortingOrder = m_IsSet ? m_SortOrder : m_OriginalSortOrder;
    }

    private Action callback => m_Callback ??= OnSet;
}
