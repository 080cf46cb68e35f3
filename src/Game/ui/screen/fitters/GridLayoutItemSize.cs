/*
 * Copies m_Size into the GridLayoutGroup beside it and rebuilds the layout, on enable and on each
 * raise of the channel while enabled.
 */
using System.Numerics;
using Engine;
using Engine.UI;

namespace Fennick.UI.Elements;

/// <summary>The grid's cell size follows a channel.</summary>
public class GridLayoutItemSize : SceneComponent
{
    public SOEvents.Vector2Event m_Size;

    [NonSerialized]
    private GridLayoutGroup? m_Layout;
    [NonSerialized]
    private Action? m_OnSize;

    protected override void Awake() => m_Layout = GetComponent<GridLayoutGroup>();

    protected override void OnEnable()
    {
        m_Size?.Register(m_OnSize ??= Apply);
        // Picks up a value set while this component was disabled and unregistered.
        Apply();
    }

    protected override void OnDisable()
    {
        if (m_OnSize is not null)
            m_Size?.Unregister(m_OnSize);
    }

    private void Apply()
    {
        if (m_Layout is null || m_Size is null)
            return;
        m_Layout.cellSize = m_Size.value;
        // Rebuilds now, so the children do not wait at the old cell size for the next layout pass.
        LayoutRebuilder.ForceRebuildLayoutImmediate((RectTransform)transform);
    }
}
