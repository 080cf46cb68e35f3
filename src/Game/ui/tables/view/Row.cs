/*
 * Passes the row's order and active channels to whichever optional parts are assigned; setting
 * data to null is ignored, so the row stays bound to what it last showed.
 */
using Engine;

namespace Fennick.Table;

/// <summary>The component of a row object: binds its columns to the row it is given.</summary>
public class Row<T> : SceneComponent where T : RowData
{
    public OrderCollumn? m_Order;
    public Background? m_Background;
    public RowTextColor? m_ActiveColor;

    [NonSerialized]
    public T? m_Data;

    public T? data
    {
        set
        {
            if (value is not null)
                SetData(value);
        }
    }

    public virtual void SetData(T data)
    {
        m_Data = data;
        if (m_Order is not null)
        {
            // Set before the channel, so the transform is in place if the column reacts to the
            // assignment.
            m_Order.m_ContainerTransform = transform;
            m_Order.valueEvent = data.m_Order;
        }
        if (m_Background is not null)
            m_Background.orderEvent = data.m_Order;
        if (m_ActiveColor is not null)
            m_ActiveColor.toggleEvent = data.m_Active;
    }
}
