/*
 * Pairs the table's rows with pooled objects: Bind shows the rows already present, then
 * subscribes, so later adds, removals, clears and scroll requests reach the matching methods here.
 * Each row keeps its object in m_Object, which is how RemoveRow finds the one to give back. Adds
 * and removals also refresh the sizes and m_ItemOffset, the scroll step ScrollTo depends on.
 */
using System.Numerics;
using Engine;
using Engine.UI;

namespace Fennick.Table;

/// <summary>
/// Shows a table as a vertical list: one pooled row object per row, bound through its <see cref="Row{C}"/>.
/// Binds at creation and follows the table until destroyed, also while hidden.
/// </summary>
public class Table<T, C> : SceneComponent where T : TableData<C> where C : RowData
{
    public enum EResizeType
    {
        Container = 0,
        Items = 1,
        None = 2,
    }

    public T m_Data;
    public float m_RowHeight;
    public EResizeType m_ResizeType;
    public SceneObjectPool? m_RowPool;
    public Vector2 m_ConstIncrease;
    public ScrollRect? m_ScrollRect;
    public RectTransform? m_DataContainer;
    /// <summary>
    /// May be fractional: a view 250 high with rows of 100 gives 2.5.
    /// </summary>
    public float m_VisibleItemCount;

    [NonSerialized]
    private bool m_Initialised;
    [NonSerialized]
    private float m_ItemOffset;
    [NonSerialized]
    private TableData<C>.RowChangeDelegate? m_OnAdd;
    [NonSerialized]
    private Action<int, C>? m_OnRemove;
    [NonSerialized]
    private Action? m_OnClear;
    [NonSerialized]
    private TableData<C>.IntDelegate? m_OnScrollTo;

    public float itemOffset => m_ItemOffset;

    /// <summary>The editor's validation step: takes the pool, its container and the scroll view.</summary>
    public virtual void OnValidate()
    {
        m_RowPool = GetComponent<SceneObjectPool>();
        m_DataContainer = m_RowPool?.container as RectTransform;
        m_ScrollRect = GetComponentInChildren<ScrollRect>(true);
        if (m_ScrollRect is not null && m_RowHeight > 0f)
            m_VisibleItemCount = ((RectTransform)m_ScrollRect.transform).rect.height / m_RowHeight;
    }

    protected override void Awake() => Bind();

    protected override void OnDestroy() => Unbind();

    protected virtual void Bind()
    {
        // Without data or a pool nothing is subscribed, which is why the row handlers can take the
        // pool as present.
        if (m_Data is null || m_RowPool is null)
            return;
        int n = m_Data.count;
        if (n > 0)
        {
            var objects = m_RowPool.ReserveObjects(n);
            for (int i = 0; i < n; i++)
                Show(m_Data[i], objects[i]);
            // Must follow Show, which sets each object to m_RowHeight; in Items mode this replaces
            // that height.
            RecalculateSize(m_Data.count);
            RecalculateItemOffset(m_Data.count);
        }
        // The delegates are kept in fields so that Unbind removes the very ones added here.
        m_Data.m_OnElementAdd += m_OnAdd = AddRow;
        m_Data.m_OnBeforeRemove += m_OnRemove = RemoveRow;
        m_Data.m_OnClear += m_OnClear = Clear;
        m_Data.m_ScrollTo += m_OnScrollTo = ScrollTo;
    }

    protected virtual void Unbind()
    {
        if (m_Data is null)
            return;
        if (m_Data.m_OnElementAdd is not null)
            m_Data.m_OnElementAdd -= m_OnAdd;
        if (m_Data.m_OnBeforeRemove is not null)
            m_Data.m_OnBeforeRemove -= m_OnRemove;
        if (m_Data.m_OnClear is not null)
            m_Data.m_OnClear -= m_OnClear;
        if (m_Data.m_ScrollTo is not null)
            m_Data.m_ScrollTo -= m_OnScrollTo;
        m_Data.Unregister();
    }

    public virtual void Clear()
    {
        // m_ItemOffset keeps its old value; ScrollTo returns early on an empty table, and the next
        // add recalculates it.
        m_RowPool?.FreeAll();
        RecalculateSize(0);
    }

    public virtual void RecalculateSize(int elementCount)
    {
        switch (m_ResizeType)
        {
            case EResizeType.Container:
                // Rows of 40, 5 elements and an increase of 10 give a height of 210.
                if (m_DataContainer is not null)
                    m_DataContainer.sizeDelta = new Vector2(m_ConstIncrease.X, m_RowHeight * elementCount + m_ConstIncrease.Y);
                break;
            case EResizeType.Items:
                // Stops a division by zero when the last row goes.
                if (elementCount < 1 || m_DataContainer is null || m_RowPool is null)
                    break;
                float h = m_DataContainer.rect.height;
                // The container keeps its size and the rows share it: height 190 plus 10 over 5
                // elements gives 40 each.
                var size = new Vector2(m_DataContainer.sizeDelta.X, (h + m_ConstIncrease.Y) / elementCount);
                for (int i = 0; i < m_RowPool.activeCount; i++)
                    ((RectTransform)m_RowPool.GetEntry(i).transform).sizeDelta = size;
                break;
        }
    }

    protected virtual void RecalculateLayoutSizes()
    {
    }

    /// <summary>
    /// The normalized scroll distance of one row: 25 rows with 5 visible give 1 / 20 = 0.05. Equal
    /// counts give infinity, which ScrollTo handles.
    /// </summary>
    public void RecalculateItemOffset(int elementCount) => m_ItemOffset = 1f / (elementCount - m_VisibleItemCount);

    public void AddRow(C rowData)
    {
        Show(rowData, m_RowPool!.GetObject());
        // Takes the count as it stands, so the table must already include the new row when it
        // raises the add.
        RecalculateSize(m_Data.count);
        RecalculateItemOffset(m_Data.count);
    }

    public void RemoveRow(int index, C rowData)
    {
        if (rowData.m_Object is not null)
            m_RowPool!.FreeObject(rowData.m_Object);
        // The notice comes before the removal, so the count still includes this row.
        RecalculateSize(m_Data.count - 1);
        RecalculateItemOffset(m_Data.count - 1);
    }

    public void ScrollTo(int position)
    {
        if (m_ScrollRect is null || m_Data is null || m_Data.count == 0)
            return;
        // Brings the content's height up to date before the scroll position is applied to it.
        if (m_DataContainer is not null)
            LayoutRebuilder.ForceRebuildLayoutImmediate(m_DataContainer);
        // Centres the row, with 1 as the top: offset 0.05, position 10 and 5 visible give 1 - 0.05
        // * 7.5 = 0.625.
        float target = 1f - m_ItemOffset * (position - m_VisibleItemCount / 2f);
        // With 4 rows and 4 visible, position 2 multiplies infinity by zero; Clamp would pass that
        // NaN on, so the top is used.
        m_ScrollRect.verticalNormalizedPosition = float.IsNaN(target) ? 1f : System.Math.Clamp(target, 0f, 1f);
    }

    protected override void Update()
    {
        // Guards only the one-time layout hook on the first frame; binding is done in Awake.
        if (m_Initialised)
            return;
        m_Initialised = true;
        RecalculateLayoutSizes();
    }

    private void Show(C row, SceneObject obj)
    {
        // Stored before the component check, so an object without a row component can still be
        // freed by RemoveRow.
        row.m_Object = obj;
        ((RectTransform)obj.transform).sizeDelta = new Vector2(0f, m_RowHeight);
        var component = obj.GetComponent<Row<C>>();
        if (component is null)
        {
            Log.Error($"Table::Show {name}: the row object {obj.name} has no row component", this);
            return;
        }
        component.data = row;
    }
}
