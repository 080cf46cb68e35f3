/*
 * Derives the row height from the container's height and the capacity, then resizes the container
 * to the rows it really has. RecalculateLayoutSizes does both in one pass from freshly read
 * heights, and a missing header, footer or container counts as height 0.
 */
using System.Numerics;
using Engine;
using Engine.UI;

namespace Fennick.Table.Statistics;

/// <summary>One team's scoreboard: the rows share the space between header and footer so that the match's capacity fits the frame.</summary>
public class StatisticsTable : Table<StatisticsData, StatisticsRowData>
{
    public RectTransform m_TableContainer;
    public RectTransform m_HeaderContainer;
    public RectTransform m_FooterContainer;
    public int m_MaxCapacity;

    [NonSerialized] private float m_HeaderHeight;
    [NonSerialized] private float m_FooterHeight;
    [NonSerialized] private float m_TableHeight;
    [NonSerialized] private LayoutElement? m_Layout;

    protected override void Awake()
    {
        base.Awake();
        m_Layout = m_DataContainer?.sceneObject.GetComponent<LayoutElement>();
    }

    protected override void RecalculateLayoutSizes()
    {
        m_HeaderHeight = m_HeaderContainer != null ? m_HeaderContainer.rect.height : 0f;
        m_FooterHeight = m_FooterContainer != null ? m_FooterContainer.rect.height : 0f;
        m_TableHeight = m_TableContainer != null ? m_TableContainer.rect.height : 0f;
        // A height of 600 with header 40 and footer 60 leaves 500; a capacity of 10 gives rows of
        // 50. A capacity of 1 or less leaves the space undivided.
        float rowHeight = m_TableHeight - m_HeaderHeight - m_FooterHeight;
        if (m_MaxCapacity > 1)
            rowHeight /= m_MaxCapacity;
        m_RowHeight = rowHeight;
        int rows = m_Data?.count ?? 0;
        if (m_Layout != null)
            m_Layout.flexibleHeight = rows;
        // Adds the difference between needed and present height: 4 such rows need 300, so 600
        // changes by -300.
        if (m_TableContainer != null)
            m_TableContainer.sizeDelta += new Vector2(0f, m_HeaderHeight + m_FooterHeight + m_RowHeight * rows - m_TableHeight);
    }
}
