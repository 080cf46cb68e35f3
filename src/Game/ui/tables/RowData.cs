using Engine;
using Fennick.Events;

namespace Fennick.Table;

/// <summary>One row of a <see cref="TableData{T}"/>; its shown values are observables that columns bind to.</summary>
[Serializable]
public class RowData
{
    public IntEvent m_Order = new();
    public BoolEvent m_Active = new();
    public int m_RowId = -1;

    // Set by the view that shows the row; the table never clears it.
    [NonSerialized]
    public SceneObject? m_Object;

    public RowData()
    {
    }

    public RowData(int id)
    {
        m_RowId = id;
    }

    public int rowId => m_RowId;

    public SceneObject? obj
    {
        get => m_Object;
        set => m_Object = value;
    }

    public void ForceSetId(int id) => m_RowId = id;

    /// <summary>Drops the listeners of the row's own observables; the order's listeners belong to the views and stay.</summary>
    public virtual void Unregister() => m_Active.Clear();
}
