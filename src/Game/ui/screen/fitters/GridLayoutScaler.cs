/*
 * Computes the width that holds m_CollumnCount columns, writes it to sizeDelta and shifts the
 * rectangle by a share of the width change. Apply runs on enable and on each raise of the count;
 * m_CellSize is only read then.
 */
using System.Numerics;
using Engine;
using Engine.UI;

namespace Fennick.UI.Elements;

/// <summary>Sizes a grid to a column count and moves it so that the chosen point of its width stays in place.</summary>
public class GridLayoutScaler : SceneComponent
{
    public SOEvents.IntEvent m_CollumnCount;
    public float m_Center;
    public SOEvents.Vector2Event? m_CellSize;

    [NonSerialized]
    private GridLayoutGroup? m_Layout;
    [NonSerialized]
    private Action? m_OnCount;

    protected override void Awake()
    {
        m_Layout = GetComponent<GridLayoutGroup>();
        LayoutRebuilder.ForceRebuildLayoutImmediate((RectTransform)transform);
    }

    protected override void OnEnable()
    {
        m_CollumnCount?.Register(m_OnCount ??= Apply);
        Apply();
    }

    protected override void OnDisable()
    {
        if (m_OnCount is not null)
            m_CollumnCount?.Unregister(m_OnCount);
    }

    private void Apply()
    {
        if (m_Layout is null || m_CollumnCount is null)
            return;
        int n = m_CollumnCount.value;
        float cell = m_CellSize is not null ? m_CellSize.value.X : m_Layout.cellSize.X;
        float gap = m_Layout.spacing.X;
        // n cells have n - 1 gaps between them: 3 columns of 100 with gap 10 and padding 5 + 5
        // give 110 * 3 - 10 + 10 = 330.
        float width = (cell + gap) * n - gap + m_Layout.padding.left + m_Layout.padding.right;
        var rect = (RectTransform)transform;
        // Read before sizeDelta is overwritten, as the shift needs the difference.
        float oldWidth = rect.sizeDelta.X;
        rect.sizeDelta = new Vector2(width, rect.sizeDelta.Y);
        // With m_Center 0.5, growing from 220 to 330 moves x by 0.5 * -110 = -55; with m_Center 1
        // it does not move.
        rect.position += new Vector3((1f - m_Center) * (oldWidth - width), 0f, 0f);
    }
}
