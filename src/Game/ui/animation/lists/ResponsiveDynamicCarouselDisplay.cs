using Engine;
using Fennick.Table;

namespace Fennick.Carousel;

/// <summary>
/// The message list that follows single changes of its data: appended posts (followed while at the end), inserted
/// posts and pages of older posts at the top, which are held back while the list is being scrolled.
/// </summary>
public class ResponsiveDynamicCarouselDisplay<CarouselDataType, CarouselRowDataType, RowType> : BaseDynamicCarouselDisplay<CarouselDataType, CarouselRowDataType, RowType>
    where CarouselDataType : TableData<CarouselRowDataType>
    where CarouselRowDataType : MessageRowData
    where RowType : Row<CarouselRowDataType>
{
    public SOEvents.BoolEvent? m_IsScrolling;

    // Range inserts held back while scrolling, oldest first; all are applied, in order, in the first frame without scrolling.
    [NonSerialized] private readonly List<(int start, int count)> m_InsertReceived = new();
    [NonSerialized] private TableData<CarouselRowDataType>.RowChangeDelegate? m_OnAdd;
    [NonSerialized] private TableData<CarouselRowDataType>.RowChangeDelegate? m_OnUpdate;
    [NonSerialized] private Action<int>? m_OnInsert;
    [NonSerialized] private Action<int, int>? m_OnInsertRange;
    [NonSerialized] private Action<float>? m_OnScrollProgress;

    public int heldInserts => m_InsertReceived.Count;

    protected override void Register()
    {
        if (m_Data is null || registered)
            return;
        base.Register();
        m_Data.m_OnElementAdd += m_OnAdd ??= OnElementAdd;
        m_Data.m_OnElementUpdate += m_OnUpdate ??= OnElementUpdate;
        m_Data.m_OnInsert += m_OnInsert ??= OnInsert;
        m_Data.m_OnInsertRange += m_OnInsertRange ??= OnInsert;
        m_Data.m_OnScrollProgress += m_OnScrollProgress ??= OnScrollProgress;
    }

    protected override void Unregister()
    {
        if (m_Data is null || !registered)
            return;
        base.Unregister();
        m_Data.m_OnElementAdd -= m_OnAdd;
        m_Data.m_OnElementUpdate -= m_OnUpdate;
        m_Data.m_OnInsert -= m_OnInsert;
        m_Data.m_OnInsertRange -= m_OnInsertRange;
        m_Data.m_OnScrollProgress -= m_OnScrollProgress;
    }

    protected override int HeldCount()
    {
        int held = 0;
        for (int i = 0; i < m_InsertReceived.Count; i++)
            held += m_InsertReceived[i].count;
        return held;
    }

    // While inserts are held the data already holds their rows but the map does not.
    protected override int CalculateDataIndex(int index, int dataOffset) => base.CalculateDataIndex(index, dataOffset) + HeldCount();

    protected override void DropUnmappedRows() => m_InsertReceived.Clear();

    public void OnElementAdd(CarouselRowDataType row)
    {
        int count = GetCount();
        if (count == 0 || !ReferenceEquals(m_Data![count - 1], row))
            return;
        int i = mappedCount - 1;
        // At the end also when the list did not scroll yet, so the first overflowing post is followed.
        bool atEnd = m_Progress > 0.999f || m_ProgressItemCount == 0;
        int scrollingBefore = m_ProgressItemCount;
        RecalculateItemsAndLines(i, 1, false);
        RecheckContentHeight();
        // Not at the end the view stays where it is: the same slot at the top is now a smaller part of a longer range.
        // (The scroll view reports that only in its next frame; until then extensions would read a bottom row out of view.)
        if (!atEnd && m_ProgressItemCount > 0)
        {
            m_Progress = m_Progress * scrollingBefore / m_ProgressItemCount;
            m_PreviousProgress = m_Progress;
        }
        if (i == 0)
        {
            RecalculateItemHeight(0, 0);
            SetPosition(0, 0, -m_Offset);
            m_PreviousDataIndex = 0;
            m_DisplayStartIndex = 0;
        }
        else if (m_ItemCount >= mappedCount)
        {
            CalculatePosition(i, i, -1);
        }
        if (atEnd)
        {
            SetScrollProgress(1f, true);
            ForceRecalculateProgress();
        }
        RaiseDataCountChange(count - 1, 1);
    }

    public void OnElementUpdate(CarouselRowDataType row)
    {
        int index = m_Data?.IndexOf(row) ?? -1;
        if (index < 0)
            index = GetDataIndexFromId(row.m_RowId);
        RaiseDataCountChange(index, 0);
    }

    public void OnInsert(int index)
    {
        // The data's position counts the rows of held pages; the map does not hold them yet.
        int held = HeldCount();
        if (index < held)
        {
            // inside a held page: it is mapped with that page (held pages are one run of rows at the top)
            var (start, count) = m_InsertReceived[^1];
            m_InsertReceived[^1] = (start, count + 1);
            return;
        }
        index -= held;
        RecalculateItemsAndLines(index, 1, true);
        RecheckContentHeight();
        if (m_PreviousDataIndex <= index && index <= m_PreviousDataIndex + m_ItemCount)
            RepositionAllDisplays(GetRowIndexFromDataIndex(m_PreviousDataIndex + 1, 0, out _));
        RaiseDataCountChange(index, 1);
    }

    public void OnInsert(int start, int count)
    {
        if (m_IsScrolling is null)
        {
            Insert(start, count);
            return;
        }
        m_InsertReceived.Add((start, count));
    }

    protected override void Update()
    {
        if (m_InsertReceived.Count == 0 || (m_IsScrolling is not null && m_IsScrolling.value))
            return;
        while (m_InsertReceived.Count > 0)
        {
            var (start, count) = m_InsertReceived[0];
            m_InsertReceived.RemoveAt(0);
            Insert(start, count);
        }
    }

    private void Insert(int start, int count)
    {
        RecalculateItemsAndLines(start, count, true);
        RecheckContentHeight();
        RepositionAllDisplays(GetRowIndexFromDataIndex(m_PreviousDataIndex + count, 0, out float progress));
        SetScrollProgress(progress, true);
        RaiseDataCountChange(start, count);
    }

    public void OnScrollProgress(float progress)
    {
        SetScrollProgress(progress, false);
        ForceRecalculateProgress();
    }
}
