using System.Globalization;
using Engine;

namespace Fennick.Table.Squads;

/// <summary>
/// The squad list. The name filter only tells the views which rows to show: the rows, their count and order stay.
/// </summary>
public class SquadsData : TableData<SquadsRowData>
{
    public Color[] m_RowColors = System.Array.Empty<Color>();

    [NonSerialized]
    private string m_FilterValue = string.Empty;

    public string filterValue
    {
        get => m_FilterValue;
        set => m_FilterValue = value ?? string.Empty;
    }

    protected override void OnLoaded()
    {
        base.OnLoaded();
        m_FilterValue = string.Empty;
    }

    /// <summary>
    /// Replaces every row with <paramref name="rows"/> at once, sorted, and shows those the filter lets through: one
    /// pass over the rows instead of an add (with its search for the same id) per squad.
    /// </summary>
    public void SetRows(List<SquadsRowData> rows)
    {
        Clear();
        SetData(rows);
        Sort();
        OnFilter();
    }

    /// <summary>Shows the rows whose name holds the filter text, whatever its case (names are stored upper-cased).</summary>
    public void OnFilter()
    {
        m_FilterValue = m_FilterValue.ToUpper(CultureInfo.CurrentCulture);
        m_OnClear?.Invoke();
        if (m_Data is null)
            return;
        for (int i = 0; i < m_Data.Count; i++)
        {
            var row = m_Data[i];
            if (Shows(row))
                m_OnElementAdd?.Invoke(row);
            else
                m_OnBeforeRemove?.Invoke(i, row);
        }
    }

    /// <summary>An emptied filter shows every row again.</summary>
    public void OnEmpty()
    {
        if (m_FilterValue.Length == 0)
            OnFilter();
    }

    private bool Shows(SquadsRowData row)
        => m_FilterValue.Length == 0 || (row.rowName.value ?? string.Empty).Contains(m_FilterValue, StringComparison.Ordinal);

    protected override void UpdateExistingRow(SquadsRowData oldRow, SquadsRowData newRow, bool bSort)
    {
        newRow.CopyTo(oldRow);
        if (bSort)
            Sort();
    }

    // Invitations first, then Requested, Request and Join; equal states keep the answer's order.
    protected override int Compare(SquadsRowData e1, SquadsRowData e2)
    {
        int byState = e2.joinButtonState.value.CompareTo(e1.joinButtonState.value);
        return byState != 0 ? byState : e1.m_RowId.CompareTo(e2.m_RowId);
    }
}
