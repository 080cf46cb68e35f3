/*
 * Measures its own rectangle in Start, then Resize collects the children, settles one item size in
 * m_DefaultItemDimensions and places the items row by row. Update calls Resize when the child
 * count differs from the last one laid out. The rectangle is read only in Start and the item size
 * carries over between layouts, so a later change of the rectangle alone moves nothing.
 */
using System.Numerics;
using Engine;

namespace Fennick.Table;

/// <summary>Sizes and places its direct children in rows of a fixed item count; re-lays out when the child count changes.</summary>
public class ResizingTable : SceneComponent
{
    public enum HorizontalResizeOption
    {
        AlwaysResize = 0,
        ResizeAccordingToItemCount = 1,
    }

    public enum VerticalResizeOption
    {
        ResizeToFit = 0,
        ResizeToFitWhenFull = 1,
        AlignOnly = 2,
    }

    public float m_HorizontalSeparation;
    public HorizontalResizeOption m_HorizontalOption;
    public float m_VerticalSeparation;
    public VerticalResizeOption m_VerticalOption;
    public int m_ItemsPerRow = 1;
    public bool m_StretchLastItem;
    public bool m_KeepInitialResizedHeight;

    [NonSerialized]
    private List<RectTransform> m_TableObjects = new();
    /// <summary>
    /// No real child count is -1, so the grid counts as not yet laid out.
    /// </summary>
    [NonSerialized]
    private int m_LastChildCount = -1;
    public Vector2 m_DefaultItemDimensions;
    [NonSerialized]
    private Vector2 m_TableDimensions;
    [NonSerialized]
    private bool m_KeepHeight;

    /// <summary>
    /// Resize builds a new list, so a reference kept from before still lists the old layout's
    /// children.
    /// </summary>
    public IReadOnlyList<RectTransform> tableObjects => m_TableObjects;

    protected override void Start()
    {
        var rect = ((RectTransform)transform).rect;
        m_TableDimensions = new Vector2(rect.width, rect.height);
        Resize();
    }

    protected override void Update()
    {
        if (transform.childCount != m_LastChildCount)
            Resize();
    }

    public void Resize()
    {
        m_TableObjects = new List<RectTransform>();
        int children = transform.childCount;
        if (children == 0)
        {
            // Remembered, so children that come back at the old count are laid out (and an empty grid stays idle).
            m_LastChildCount = 0;
            return;
        }
        // Zero or a negative setting counts as one per row, which keeps the divisions below valid.
        int perRow = System.Math.Max(1, m_ItemsPerRow);
        // Rounds up so a part-filled row counts: 7 children at 3 per row give 3 rows.
        int rows = (int)MathF.Ceiling(children / (float)perRow);
        float width = m_TableDimensions.X;
        float height = m_TableDimensions.Y;
        bool full = false;
        for (int i = 0; i < children; i++)
        {
            if (transform.GetChild(i) is not RectTransform child)
                continue;
            m_TableObjects.Add(child);
            // One child that is too tall is enough: height 30 in 4 rows needs 120, which overfills
            // a table 100 high. Spacing is not counted.
            if (m_VerticalOption == VerticalResizeOption.ResizeToFitWhenFull && child.rect.height * rows > height)
                full = true;
        }
        if (m_TableObjects.Count == 0)
            return;
        // A size near zero means unset. A width of 300 with spacing 10 and 3 per row gives (300 -
        // 30) / 3 = 90; the height comes from the first child.
        if (m_DefaultItemDimensions.LengthSquared() < 1e-10f)
            m_DefaultItemDimensions = new Vector2((width - m_HorizontalSeparation * perRow) / perRow, m_TableObjects[0].rect.height);
        if (!m_KeepHeight && (full || m_VerticalOption == VerticalResizeOption.ResizeToFit))
        {
            // Only the height is refitted: 200 high with spacing 10 and 4 rows gives (200 - 40) /
            // 4 = 40.
            m_DefaultItemDimensions.Y = (height - m_VerticalSeparation * rows) / rows;
            // After this first fit, later child counts no longer change the height.
            if (m_KeepInitialResizedHeight)
                m_KeepHeight = true;
        }
        var item = m_DefaultItemDimensions;
        for (int r = 0; r < rows; r++)
        {
            int k = System.Math.Min(m_TableObjects.Count - r * perRow, perRow);
            float w = item.X;
            float h = item.Y;
            // A short row shares the full width: 2 items in 300 with spacing 10 become (300 - 20)
            // / 2 = 140 wide.
            if (k < perRow && m_HorizontalOption == HorizontalResizeOption.ResizeAccordingToItemCount)
                w = (width - m_HorizontalSeparation * k) / k;
            for (int j = 0; j < k; j++)
            {
                var child = m_TableObjects[r * perRow + j];
                // Item centres are measured from the table's middle: width 300, items of 90 and
                // spacing 10 put the first at -150 + 45 = -105.
                float x = -width / 2f + j * (w + m_HorizontalSeparation) + w / 2f;
                float y = height / 2f - r * (h + m_VerticalSeparation) - h / 2f;
                float itemWidth = w;
                bool last = r == rows - 1 && j == k - 1;
                if (last && m_StretchLastItem && m_HorizontalOption == HorizontalResizeOption.AlwaysResize)
                {
                    // The last item also covers the empty slots: 3 items at 4 per row, 90 wide
                    // with spacing 10, give 90 * 2 + 10 = 190.
                    itemWidth = item.X * (perRow - k + 1) + m_HorizontalSeparation * (perRow - k);
                    x += (1.5f - (k - 1) * 0.5f) * (item.X + m_HorizontalSeparation);
                }
                child.sizeDelta = new Vector2(itemWidth, h);
                child.localPosition = new Vector3(x, y, 0f);
            }
        }
        m_LastChildCount = children;
    }
}
