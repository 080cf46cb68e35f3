/*
 * Keeps rows in a list, announces changes through public callbacks and writes a row's position
 * into its m_Order. While m_Data is null, lookups find nothing, but adding a row or using the
 * indexer throws. Operations that change the list adjust m_Count before UpdateOrder, whose loop
 * runs up to that count. Subclasses steer matching, updating and sorting through CheckExisting,
 * UpdateExistingRow and Compare, and can keep their own row index through the RowAdded, RowRemoved
 * and RowsReplaced hooks.
 */
using Engine;

namespace Fennick.Table;

/// <summary>
/// Observable list of rows. Views subscribe to the callback lists; filling code owns the rows.
/// Main thread only; callbacks run inside the operation that raises them.
/// </summary>
public class TableData<T> : ConfigAsset where T : RowData
{
    public delegate void RowChangeDelegate(T row);

    public delegate void IntDelegate(int value);

    public List<T>? m_Data;

    public RowChangeDelegate? m_OnElementAdd;
    public RowChangeDelegate? m_OnElementUpdate;
    public IntDelegate? m_ScrollTo;
    /// <summary>
    /// SquadsData also raises this for a row its filter hides; that row stays in the list and no
    /// m_OnAfterRemove follows.
    /// </summary>
    public Action<int, T>? m_OnBeforeRemove;
    public Action<int, T>? m_OnAfterRemove;
    public Action? m_OnClear;
    public Action? m_OnInitialize;
    public Action<int, int>? m_OnInsertRange;
    public Action<int>? m_OnInsert;
    public Action? m_OnSort;
    public Action<float>? m_OnScrollProgress;

    public int m_ScrollPosition;
    public int m_Count;

    private Comparison<T>? m_Comparison;

    public int count
    {
        get => m_Count;
        protected set => m_Count = value;
    }

    public List<T>? data => m_Data;

    public T this[int index]
    {
        get => List[index];
        set => List[index] = value;
    }

    private List<T> List => m_Data ?? throw new InvalidOperationException($"{GetType().Name} {name} has no row list yet");

    // ----- overridable operations

    public virtual T? Find(int rowId)
    {
        if (m_Data is null)
            return null;
        for (int i = 0; i < m_Data.Count; i++)
        {
            if (m_Data[i].m_RowId == rowId)
                return m_Data[i];
        }
        return null;
    }

    public virtual T? Find(Predicate<T> match)
    {
        if (m_Data is null)
            return null;
        for (int i = 0; i < m_Data.Count; i++)
        {
            if (match(m_Data[i]))
                return m_Data[i];
        }
        return null;
    }

    /// <summary>
    /// A row whose id is already present is updated where it stands, and the index is ignored.
    /// Otherwise, inserting at 1 into three rows makes the count 4 and renumbers positions 1 to 3;
    /// m_OnInsert listeners run before that renumbering.
    /// </summary>
    public virtual void Insert(int index, T row, bool bSort)
    {
        var existing = Find(row.m_RowId);
        if (existing is not null)
        {
            UpdateExistingRow(existing, row, bSort);
            return;
        }
        List.Insert(index, row);
        m_Count++;
        RowAdded(row);
        m_OnInsert?.Invoke(index);
        UpdateOrder(index);
        if (bSort)
            Sort();
    }

    /// <summary>
    /// Makes no search for rows with the same id, unlike Add and Insert, so the caller must pass
    /// new ones.
    /// </summary>
    public virtual void InsertRange(int index, List<T>? range)
    {
        if (range is null)
            return;
        if (m_Data is null)
        {
            // A table made at run time adopts the range as its list; the count follows the rows it now holds.
            m_Data = range;
            m_Count = range.Count;
            RowsReplaced();
            return;
        }
        int n = range.Count;
        m_Data.InsertRange(index, range);
        m_Count += n;
        for (int i = 0; i < n; i++)
            RowAdded(range[i]);
        m_OnInsertRange?.Invoke(index, n);
        UpdateOrder(index);
    }

    /// <summary>
    /// Listeners hear m_OnClear while the rows are still in the list, and Unregister must run
    /// before the list is emptied or it would find no rows to detach. The list object itself is
    /// emptied, even if a caller still holds it.
    /// </summary>
    public virtual void Clear()
    {
        m_OnClear?.Invoke();
        m_Count = 0;
        Unregister();
        m_Data?.Clear();
        RowsReplaced();
        m_ScrollPosition = 0;
    }

    protected override void OnLoaded()
    {
        // Comes first so that m_OnClear still reaches its subscribers before they are dropped.
        Clear();
        m_OnSort = null;
        m_OnElementAdd = null;
        m_OnElementUpdate = null;
        m_OnBeforeRemove = null;
        m_OnAfterRemove = null;
        m_OnClear = null;
        m_OnInitialize = null;
        m_OnInsertRange = null;
    }

    /// <summary>
    /// Takes over the given list without copying it and raises none of the table's callbacks; later
    /// adds, sorts and clears act on the caller's list.
    /// </summary>
    public virtual void SetData(List<T> data)
    {
        m_Data = data;
        m_Count = data.Count;
        RowsReplaced();
        UpdateOrder(0);
    }

    /// <summary>The list index of display position <paramref name="index"/>.</summary>
    public virtual int GetIndex(int index) => index;

    /// <summary>
    /// Add asks this for the row to update, so an override changes what counts as a duplicate
    /// there; Insert keeps to the row id.
    /// </summary>
    protected virtual T? CheckExisting(T row) => Find(row.m_RowId);

    protected virtual void UpdateExistingRow(T oldRow, T newRow, bool bSort) => Log.Info("Override: UpdateExistingLine", this);

    /// <summary>Hooks for a table that keeps its own index of rows: a row came in, a row went, the rows were replaced.</summary>
    protected virtual void RowAdded(T row)
    {
    }

    protected virtual void RowRemoved(T row)
    {
    }

    protected virtual void RowsReplaced()
    {
    }

    protected virtual int Compare(T a, T b) => a.m_RowId.CompareTo(b.m_RowId) switch
    {
        < 0 => -1,
        > 0 => 1,
        _ => 0,
    };

    // ----- fixed operations

    public void Add(T row, bool bSort, bool updateOrder)
    {
        var existing = CheckExisting(row);
        if (existing is not null)
        {
            UpdateExistingRow(existing, row, bSort);
            m_OnElementUpdate?.Invoke(row);
            return;
        }
        List.Add(row);
        m_Count++;
        RowAdded(row);
        m_OnElementAdd?.Invoke(row);
        if (bSort)
            Sort();
    }

    public void Remove(T row) => RemoveAt(m_Data is null ? -1 : m_Data.IndexOf(row));

    public void Remove(int id)
    {
        int index = -1;
        for (int i = 0; m_Data is not null && i < m_Data.Count; i++)
        {
            if (m_Data[i].m_RowId == id)
            {
                index = i;
                break;
            }
        }
        RemoveAt(index);
    }

    public void Remove(Predicate<T> match) => RemoveAt(m_Data is null ? -1 : m_Data.FindIndex(match));

    /// <summary>
    /// An index out of range, such as the -1 of a failed lookup, does nothing. Listeners of
    /// m_OnBeforeRemove see the row in place and must not alter the list, because the same index is
    /// used right after. Removing index 1 of four rows gives the former rows 2 and 3 the orders 1
    /// and 2.
    /// </summary>
    public void RemoveAt(int index)
    {
        if (m_Data is null || index < 0 || index >= m_Data.Count)
            return;
        var row = m_Data[index];
        m_OnBeforeRemove?.Invoke(index, row);
        m_Data.RemoveAt(index);
        m_Count--;
        RowRemoved(row);
        m_OnAfterRemove?.Invoke(index, row);
        UpdateOrder(index);
    }

    /// <summary>
    /// List.Sort is not stable, so an overriding Compare has to break ties itself, for example by
    /// row id. Orders are written before m_OnSort, so its listeners read the new positions.
    /// </summary>
    public void Sort()
    {
        if (m_Data is not null)
        {
            m_Comparison ??= Compare;
            m_Data.Sort(m_Comparison);
        }
        UpdateOrder(0);
        m_OnSort?.Invoke();
    }

    /// <summary>List index of that very row object, -1 when absent.</summary>
    public int IndexOf(T row)
    {
        if (m_Data is null)
            return -1;
        for (int i = 0; i < m_Data.Count; i++)
        {
            if (ReferenceEquals(m_Data[i], row))
                return i;
        }
        return -1;
    }

    public void ScrollTo(int position)
    {
        m_ScrollPosition = position;
        m_ScrollTo?.Invoke(position);
    }

    public void ScrollToLast() => ScrollTo((m_Data?.Count ?? 0) - 1);

    public void SetScrollProgress(float progress)
    {
        if (m_OnScrollProgress is null)
            return;
        // NaN counts as finished: it becomes 1, as does 1.5, while -0.2 becomes 0.
        float clamped = float.IsNaN(progress) || progress > 1f ? 1f : progress < 0f ? 0f : progress;
        m_OnScrollProgress(clamped);
    }

    public void Unregister()
    {
        if (m_Data is null)
            return;
        for (int i = 0; i < m_Data.Count; i++)
            m_Data[i]?.Unregister();
    }

    /// <summary>
    /// Makes a row's id its list index, then calls RowsReplaced because a lookup keyed by the old
    /// ids would be stale.
    /// </summary>
    public void RestoreIds()
    {
        if (m_Data is null)
            return;
        for (int i = 0; i < m_Data.Count; i++)
            m_Data[i].m_RowId = i;
        RowsReplaced();
    }

    protected void UpdateOrder(int start)
    {
        if (m_Data is null)
            return;
        for (int i = start; i < m_Count; i++)
            m_Data[GetIndex(i)].m_Order.value = i;
    }

    /// <summary>The editor's validation step.</summary>
    public void OnValidate() => m_Count = m_Data?.Count ?? 0;
}
