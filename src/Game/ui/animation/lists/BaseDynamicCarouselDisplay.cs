/*
 * Shows a long message list by moving a small ring of row objects through the scroll content.
 * SetData goes through a delegate that only stores the data while the component is disabled; once
 * it is enabled and the first layout passes are over, Initialize builds the slot map, sizes the
 * content, places the ring and sets the scroll position. After that each scroll report becomes a
 * progress, and ForceRecalculateProgress turns it into a new top row. When rows are added to the
 * map, RecheckContentHeight has to run before they are placed, since offset and scroll range come
 * from the slot count.
 */
using System.Collections;
using System.Numerics;
using Engine;
using Engine.UI;
using Fennick.Table;
using FMath = Fennick.Utils.Math;

namespace Fennick.Carousel;

/// <summary>
/// A scroll list of messages whose rows are as tall as their text: a map of the content in line slots (one entry per
/// slot, the data position of the row in it) places each row against its neighbour. Only one screenful of row objects
/// plus one is alive; they form a ring and are re-bound while scrolling.
/// </summary>
public class BaseDynamicCarouselDisplay<CarouselDataType, CarouselRowDataType, RowType> : SceneComponent, IDynamicMessageList
    where CarouselDataType : TableData<CarouselRowDataType>
    where CarouselRowDataType : MessageRowData
    where RowType : Row<CarouselRowDataType>
{
    public ScrollRect m_Scroll;
    public RectTransform m_Content;
    public RectTransform m_ViewPort;
    public SceneObject m_RowTemplate;
    public RectOffset m_Padding = new();
    public CarouselDataType? m_Data;

    /// <summary>
    /// Entries stay in rising order: rows of 1, 3 and 2 lines give 0, 1, 1, 1, 2, 2.
    /// </summary>
    [NonSerialized] protected List<int> m_RowDataMap = new();
    [NonSerialized] protected Text? m_MessageField;
    [NonSerialized] protected float m_RowHeight;
    [NonSerialized] protected float m_ContentPivot;
    [NonSerialized] protected float m_RowPivot;
    /// <summary>
    /// Slots that cover the viewport, rounded up; 0 means not measured yet.
    /// </summary>
    [NonSerialized] protected int m_FitToScreen;
    [NonSerialized] protected int m_RowCountInContent;
    [NonSerialized] protected float m_ContentHeight;
    [NonSerialized] protected float m_MinContentHeight;
    [NonSerialized] protected float m_Offset;
    [NonSerialized] protected int m_ItemCount;
    [NonSerialized] protected float m_Progress;
    [NonSerialized] protected float m_PreviousProgress = -1f;
    /// <summary>
    /// Scroll positions, counted from the top, at which progress 0 (X) and progress 1 (Y) lie;
    /// outside them the view scrolls through padding.
    /// </summary>
    [NonSerialized] protected Vector2 m_PaddingProgressOffset;
    [NonSerialized] protected SceneObject[] m_Items = System.Array.Empty<SceneObject>();
    [NonSerialized] protected RowType[] m_RowDisplays = System.Array.Empty<RowType>();
    /// <summary>
    /// Row shown by the top object of the ring, -1 until rows are first placed; m_DisplayStartIndex
    /// is that object's place in m_Items.
    /// </summary>
    [NonSerialized] protected int m_PreviousDataIndex = -1;
    [NonSerialized] protected int m_DisplayStartIndex;
    /// <summary>
    /// Slots that can scroll past the top: 20 slots with 5 on screen give 15, and at 0 progress
    /// moves no rows.
    /// </summary>
    [NonSerialized] protected int m_ProgressItemCount;
    [NonSerialized] protected int m_LateUpdateTarget = 3;
    // What SetData does now: only store the data (while disabled), or apply it.
    [NonSerialized] protected Action<CarouselDataType?> m_SetDataCallback;
    [NonSerialized] private bool m_Registered;
    [NonSerialized] private Action? m_OnInitialize;
    [NonSerialized] private Action? m_OnClear;
    [NonSerialized] private Action<Vector2>? m_OnScroll;

    public event Action? onInitialize;
    public event Action<int, int, int>? onDataIndexChange;
    public event Action<int, int>? onDataCountChange;

    public BaseDynamicCarouselDisplay() => m_SetDataCallback = StoreData;

    public IReadOnlyList<int> rowDataMap => m_RowDataMap;

    public int itemCount => m_ItemCount;

    public float progress => m_Progress;

    public int firstDataIndex => m_PreviousDataIndex;

    public int displayStartIndex => m_DisplayStartIndex;

    public SceneObject GetItem(int index) => m_Items[index];

    public RowType GetRowDisplay(int index) => m_RowDisplays[index];

    // ----- lifecycle

    protected override void Awake()
    {
        var measuring = Instantiate(m_RowTemplate, transform);
        measuring.name = m_RowTemplate.name + " (measuring)";
        measuring.transform.localPosition = new Vector3(0f, 10000f, 0f);
        m_MessageField = (measuring.GetComponent<RowType>() as IMessageFieldRow)?.messageField;
        // Without the field GetLineCount answers 1, so rows it measures take one slot each.
        if (m_MessageField is null)
        {
            Log.Error($"BaseDynamicCarouselDisplay::Awake {name}: the row template has no message field to measure with", this);
            return;
        }
        m_MessageField.sceneObject.SetActive(true);
        m_MessageField.ForceMeshUpdate();
    }

    /// <summary>
    /// Data changes are not followed while disabled, so enabling applies the stored data again and
    /// rebuilds the whole map.
    /// </summary>
    protected override void OnEnable()
    {
        m_SetDataCallback = ApplyData;
        if (m_LateUpdateTarget <= 0)
            ApplyData(m_Data);
        else
            StartRoutine(FirstLayout());
    }

    protected override void OnDisable()
    {
        m_SetDataCallback = StoreData;
        Unregister();
    }

    protected override void OnDestroy()
    {
        if (m_Data is not null)
            Unregister();
    }

    // The third end-of-frame pass after creation, once the engine's layout has sized viewport and template.
    private IEnumerator FirstLayout()
    {
        while (m_LateUpdateTarget > 0)
        {
            yield return WaitEndOfFrame.Instance;
            m_LateUpdateTarget--;
            if (m_LateUpdateTarget == 0)
                ApplyData(m_Data);
        }
    }

    public void SetData(CarouselDataType? data) => m_SetDataCallback(data);

    private void StoreData(CarouselDataType? data) => m_Data = data;

    private void ApplyData(CarouselDataType? data)
    {
        // Has to come before m_Data is replaced, because Unregister removes the handlers from
        // whatever m_Data holds.
        Unregister();
        m_Data = data;
        if (m_LateUpdateTarget > 0)
            return;
        Initialize();
        Register();
    }

    protected virtual void Register()
    {
        if (m_Data is null || m_Registered)
            return;
        m_Registered = true;
        m_Data.m_OnInitialize += m_OnInitialize ??= Initialize;
        m_Data.m_OnClear += m_OnClear ??= OnClear;
        m_Scroll?.onValueChanged.AddListener(m_OnScroll ??= OnScrollChanged);
    }

    protected virtual void Unregister()
    {
        if (m_Data is null || !m_Registered)
            return;
        m_Registered = false;
        m_Data.m_OnInitialize -= m_OnInitialize;
        m_Data.m_OnClear -= m_OnClear;
        if (m_OnScroll is not null)
            m_Scroll?.onValueChanged.RemoveListener(m_OnScroll);
    }

    protected bool registered => m_Registered;

    // ----- queries

    public int GetCount() => m_Data?.count ?? 0;

    public bool IsInitialized() => m_FitToScreen != 0;

    public bool HasData() => m_Data is not null && m_Data.count > 0;

    public bool IsValid() => HasData() && m_RowDataMap.Count > 0;

    /// <summary>
    /// Gives the first row with this id or -1; the result is a position in the data, which also
    /// counts held rows.
    /// </summary>
    public int GetDataIndexFromId(int id)
    {
        var rows = m_Data?.data;
        if (rows is null)
            return -1;
        for (int i = 0; i < m_Data!.count && i < rows.Count; i++)
        {
            if (rows[i].m_RowId == id)
                return i;
        }
        return -1;
    }

    public MessageRowData? GetRow(int index) => RowAt(index);

    protected CarouselRowDataType? RowAt(int index) => m_Data is not null && index >= 0 && index < m_Data.count ? m_Data[index] : null;

    /// <summary>Rows the map already holds: the data count less the rows of inserts held back.</summary>
    protected int mappedCount => GetCount() - HeldCount();

    protected virtual int HeldCount() => 0;

    public int heldRowCount => HeldCount();

    /// <summary>
    /// Gives the row m_ItemCount slots past the top one, or -1 on an empty map. With 20 slots, 5 on
    /// screen and 6 objects, progress 0.5 gives 7.5, rounded up to 8, plus 6: slot 14.
    /// </summary>
    public int CalculateBotRowInViewportIndex()
    {
        if (m_RowDataMap.Count == 0)
            return -1;
        // A progress that stands on a whole slot (3.0000002 slots) counts as that slot, not the next.
        int slot = System.Math.Clamp((int)MathF.Ceiling(m_Progress * m_ProgressItemCount - 0.0001f) + m_ItemCount, 0, m_RowDataMap.Count - 1);
        return System.Math.Clamp(m_RowDataMap[slot], 0, System.Math.Max(0, GetCount() - 1));
    }

    protected virtual int CalculateItemIndex(int index, int start) => FMath.Wrap(index + start, m_ItemCount);

    /// <summary>
    /// Turns a map position, passed as dataOffset, into a data position; an override adds the rows
    /// held at the top.
    /// </summary>
    protected virtual int CalculateDataIndex(int index, int dataOffset) => index + dataOffset;

    protected void RaiseDataCountChange(int insertIndex, int countChange) => onDataCountChange?.Invoke(insertIndex, countChange);

    // ----- measuring and the line map

    protected int GetLineCount(string? message)
    {
        if (m_MessageField is null)
            return 1;
        m_MessageField.text = message ?? string.Empty;
        m_MessageField.ForceMeshUpdate();
        // Empty text still counts as one line, because a row without a slot could not be found in
        // the map.
        return System.Math.Max(1, m_MessageField.lineCount);
    }

    private int LineCountOf(CarouselRowDataType row)
    {
        // -1 marks a row not measured yet; the result is kept on the row, so later map rebuilds
        // skip the text layout.
        if (row.m_LineCount == -1)
            row.m_LineCount = GetLineCount(row.m_Message.value);
        return row.m_LineCount;
    }

    protected void RecalculateItemCount() => RecalculateItemCount(m_Data is null ? 0 : mappedCount);

    private void RecalculateItemCount(int rows)
    {
        // The extra object covers the row that is partly scrolled in: with 5 on screen, 20 rows
        // need 6 objects and 3 rows need 3.
        m_ItemCount = System.Math.Max(0, System.Math.Min(m_FitToScreen + 1, rows));
        m_MinContentHeight = m_RowHeight * m_ItemCount;
        CreateObjects(m_ItemCount);
    }

    /// <summary>
    /// start is a map position. Content height and offset are not updated here, so callers run
    /// RecheckContentHeight before they place rows.
    /// </summary>
    protected void RecalculateItemsAndLines(int start, int count, bool front)
    {
        // A room empty at its first layout measures its template and viewport with its first rows, however they come.
        if (!IsInitialized())
            CalculateOnce();
        RecalculateItemCount();
        RecalculateLineCount(start, start + count, front);
    }

    private void RecalculateLineCount(int start, int end, bool front)
    {
        var lines = new List<int>();
        for (int k = start; k < end; k++)
        {
            var row = RowAt(CalculateDataIndex(0, k));
            if (row is null)
                continue;
            int count = LineCountOf(row);
            for (int i = 0; i < count; i++)
                lines.Add(k);
        }
        if (lines.Count == 0)
            return;
        // A page at the top goes in front of everything; any other range right after the last slot of the row before
        // it (the first slot would split a row of several lines).
        int insertAt = 0;
        if (start > 0)
        {
            int anchor = m_RowDataMap.LastIndexOf(start - 1);
            insertAt = System.Math.Max(0, anchor + 1);
        }
        _ = front;
        m_RowDataMap.InsertRange(insertAt, lines);
        // Later rows move by the number of rows inserted, not slots. A two-line row put at 1 into
        // 0, 1, 1, 2 first gives 0, 1, 1, 1, 1, 2, then 0, 1, 1, 2, 2, 3.
        int shift = lines[^1] - lines[0] + 1;
        for (int i = insertAt + lines.Count; i < m_RowDataMap.Count; i++)
            m_RowDataMap[i] += shift;
    }

    /// <summary>
    /// Each earlier row takes at least one slot, so the search can start at slot dataIndex. For a
    /// missing row the first slot of a higher row is used, else the last slot, or 0 on an empty
    /// map.
    /// </summary>
    private int FirstSlotOf(int dataIndex)
    {
        for (int i = System.Math.Clamp(dataIndex, 0, m_RowDataMap.Count); i < m_RowDataMap.Count; i++)
        {
            if (m_RowDataMap[i] == dataIndex)
                return i;
        }
        for (int i = 0; i < m_RowDataMap.Count; i++)
        {
            if (m_RowDataMap[i] >= dataIndex)
                return i;
        }
        return System.Math.Max(0, m_RowDataMap.Count - 1);
    }

    protected void RecalculateItemHeight(int dataIndex, int itemIndex)
    {
        var row = RowAt(CalculateDataIndex(0, dataIndex));
        if (row is null)
            return;
        // An unmeasured row found in the map has a slot there already, so only the others are
        // added: three lines add two. The slot count can therefore grow while rows are being
        // placed.
        if (row.m_LineCount == -1)
        {
            int lines = LineCountOf(row);
            int first = m_RowDataMap.IndexOf(dataIndex, System.Math.Clamp(dataIndex, 0, m_RowDataMap.Count));
            if (lines > 1 && first >= 0)
                m_RowDataMap.InsertRange(first, Enumerable.Repeat(dataIndex, lines - 1));
        }
        ((RectTransform)m_Items[itemIndex].transform).sizeDelta = new Vector2(0f, m_RowHeight * row.m_LineCount);
    }

    protected void RecheckContentHeight()
    {
        int slots = m_RowDataMap.Count;
        if (slots == m_RowCountInContent)
            return;
        m_RowCountInContent = slots;
        m_ContentHeight = System.Math.Max(m_MinContentHeight, m_RowHeight * slots);
        float range = m_ContentHeight - m_MinContentHeight;
        // Paddings as shares of the scroll range: a range of 400 with 20 on top and 40 below gives
        // 0.05 and 0.9. A range near zero gets 0 and 1, which avoids dividing by it.
        m_PaddingProgressOffset = MathF.Abs(range) < 0.0001f
            ? new Vector2(0f, 1f)
            : new Vector2(m_Padding.top / range, 1f - m_Padding.bottom / range);
        m_Content.sizeDelta = new Vector2(0f, m_ContentHeight + m_Padding.vertical);
        // Slot s lies at -m_Offset - m_RowHeight * s. With m_RowPivot and m_ContentPivot 0, rows
        // 30 high and 10 padding on top, slot 4 is at -130.
        m_Offset = m_RowPivot * m_RowHeight + m_Padding.top - m_ContentHeight * m_ContentPivot;
        m_ProgressItemCount = System.Math.Max(0, slots - m_FitToScreen);
        if (m_Scroll is not null)
            m_Scroll.enabled = slots >= m_FitToScreen;
    }

    [NonSerialized] private readonly List<SceneObject> m_SpareRows = new();

    private void CreateObjects(int n) => RowObjects.Resize(ref m_Items, ref m_RowDisplays, n, m_RowTemplate, m_Content, m_SpareRows);

    // ----- placing rows

    protected void SetPosition(int itemIndex, int dataIndex, float y)
    {
        var row = RowAt(CalculateDataIndex(0, dataIndex));
        if (row is not null)
        {
            row.m_Object = m_Items[itemIndex];
            m_RowDisplays[itemIndex].data = row;
        }
        m_Items[itemIndex].transform.localPosition = new Vector3(0f, y, 0f);
    }

    /// <summary>
    /// The neighbour must be placed already: direction -1 puts the row below the previous object in
    /// the ring, 1 above the next. With m_RowPivot 0 and a neighbour 60 high at -60, a row below
    /// lands at -120 and a 30 high row above at -30.
    /// </summary>
    protected void CalculatePosition(int itemIndex, int dataIndex, int direction)
    {
        RecalculateItemHeight(dataIndex, itemIndex);
        var neighbour = (RectTransform)m_Items[FMath.Wrap(itemIndex + direction, m_ItemCount)].transform;
        float pivot = 1f - m_RowPivot;
        float neighbourHeight = neighbour.sizeDelta.Y;
        float neighbourY = neighbour.localPosition.Y;
        float height = ((RectTransform)m_Items[itemIndex].transform).sizeDelta.Y;
        float y = direction < 0
            ? neighbourY - neighbourHeight * pivot - height * (1f - pivot)
            : neighbourY + neighbourHeight * (1f - pivot) + height * pivot;
        SetPosition(itemIndex, dataIndex, y);
    }

    /// <summary>
    /// Object 0 is placed from the map and each further one under the one before, so the loop has
    /// to run upwards.
    /// </summary>
    protected void RepositionAllDisplays(int start)
    {
        if (m_ItemCount == 0)
            return;
        int s = FirstSlotOf(start);
        RecalculateItemHeight(start, 0);
        SetPosition(0, start, -m_Offset - m_RowHeight * s);
        for (int i = 1; i < m_ItemCount; i++)
            CalculatePosition(i, start + i, -1);
        m_PreviousDataIndex = start;
        m_DisplayStartIndex = 0;
    }

    /// <summary>
    /// Finds the top row and progress that put dataIndex rowOffset slots below the top. With 20
    /// one-line rows, 5 on screen and 6 objects, row 10 at offset 3 gives row 7 and progress 7/15;
    /// row 19 at offset 0 gives progress 1 and row 14, the last start that fills the ring.
    /// </summary>
    protected int GetRowIndexFromDataIndex(int dataIndex, int rowOffset, out float progress)
    {
        int count = mappedCount;
        int d = System.Math.Clamp(dataIndex, 0, System.Math.Max(0, count - 1));
        int s = FirstSlotOf(d);
        int m = System.Math.Max(0, s - rowOffset);
        // Against the slots that scroll, the same count the scroll input maps progress onto, so the row found here is
        // the one the view shows at that progress.
        progress = m_ProgressItemCount == 0 ? 0f : System.Math.Min(1f, m / (float)m_ProgressItemCount);
        if (m_RowDataMap.Count == 0)
            return 0;
        return System.Math.Clamp(m_RowDataMap[System.Math.Min(m, m_RowDataMap.Count - 1)], 0, System.Math.Max(0, count - m_ItemCount));
    }

    // ----- scrolling

    private float px => m_PaddingProgressOffset.X;

    private float py => m_PaddingProgressOffset.Y;

    public void OnScrollChanged(Vector2 value)
    {
        // The scroll view counts from 1 at the top down to 0, so the value is turned round. With
        // limits 0.05 and 0.9, a value of 0.525 becomes 0.475 and then progress 0.5.
        float c = System.Math.Clamp(1f - value.Y, px, py);
        m_Progress = (c - px) / (py - px);
        OnProgressChange();
    }

    private void OnProgressChange()
    {
        if (!HasData() || MathF.Abs(m_PreviousProgress - m_Progress) < 0.00001f)
            return;
        ForceRecalculateProgress();
    }

    /// <summary>
    /// Rows do not move here but at the next scroll report or ForceRecalculateProgress call. With
    /// mapToPadding this is the inverse of OnScrollChanged: progress 0.5 within 0.05 and 0.9 gives
    /// position 0.525.
    /// </summary>
    public void SetScrollProgress(float progress, bool mapToPadding)
    {
        m_Progress = progress;
        float q = mapToPadding ? px + (py - px) * progress : progress;
        if (m_Scroll is not null)
            m_Scroll.verticalNormalizedPosition = System.Math.Clamp(1f - q, 0f, 1f);
    }

    public void ForceRecalculateProgress()
    {
        if (m_RowDataMap.Count == 0 || m_ProgressItemCount == 0)
            return;
        m_PreviousProgress = m_Progress;
        // A progress past 1 (from a position computed against the row-object count) stays on the last slot.
        int slot = System.Math.Clamp((int)(m_Progress * m_ProgressItemCount), 0, m_RowDataMap.Count - 1);
        int target = m_RowDataMap[slot];
        int previous = m_PreviousDataIndex;
        int delta = target - previous;
        // Stops the ring at the last mapped row, then at row 0: with 20 rows, 6 objects and top
        // row 12, a target of 15 moves only 2.
        delta = System.Math.Min(delta, mappedCount - previous - m_ItemCount);
        delta = System.Math.Max(delta, -previous);
        if (delta == 0)
            return;
        int n = System.Math.Abs(delta);
        if (n < m_ItemCount)
        {
            int step = delta > 0 ? 1 : -1;
            // Moving down, objects from the top of the ring take the rows after the last; moving
            // up is the reverse. With 6 objects, start 2, top row 10 and delta 2, objects 2 and 3
            // take rows 16 and 17. The nearest row goes first, since the next is placed against
            // it.
            int r = delta > 0 ? m_DisplayStartIndex : FMath.Wrap(m_DisplayStartIndex - 1, m_ItemCount);
            int b = delta > 0 ? previous + m_ItemCount : previous - 1;
            int direction = delta > 0 ? -1 : 1;
            for (int k = 0; k < n; k++)
            {
                int j = k * step;
                CalculatePosition(CalculateItemIndex(j, r), j + b, direction);
            }
            m_DisplayStartIndex = FMath.Wrap(m_DisplayStartIndex + delta, m_ItemCount);
        }
        else
        {
            // A jump of a whole ring leaves no shown row to place against, so the map gives the
            // position.
            RepositionAllDisplays(previous + delta);
        }
        // Placing rows can have added slots for rows measured late.
        RecheckContentHeight();
        // target is the row before the limits were applied, so it can differ from the new top row.
        onDataIndexChange?.Invoke(delta, target, previous);
        m_PreviousDataIndex = previous + delta;
    }

    // ----- initialisation

    public void Initialize()
    {
        DropUnmappedRows();
        if (!HasData())
        {
            onInitialize?.Invoke();
            OnClear();
            return;
        }
        if (m_FitToScreen == 0)
            CalculateOnce();
        m_RowDataMap = new List<int>(GetCount());
        // Forces RecheckContentHeight to compute even if the new map has as many slots as the old.
        m_RowCountInContent = -1;
        RecalculateItemsAndLines(0, mappedCount, false);
        RecheckContentHeight();
        // An offset of half the ring brings the stored row near the middle of the view.
        int start = GetRowIndexFromDataIndex(m_Data!.m_ScrollPosition, m_ItemCount / 2, out float p);
        RepositionAllDisplays(start);
        SetScrollProgress(p, true);
        onInitialize?.Invoke();
    }

    /// <summary>Runs whenever the map is built afresh from the whole data or emptied: nothing unmapped is left to apply.</summary>
    protected virtual void DropUnmappedRows()
    {
    }

    protected void CalculateOnce()
    {
        var template = (RectTransform)m_RowTemplate.transform;
        // The template's height is the height of one line slot, and both pivots are turned to
        // count from the top. A viewport 310 high with slots of 60 gives 6.
        m_RowHeight = template.rect.height;
        m_RowPivot = 1f - template.pivot.Y;
        m_ContentPivot = 1f - m_Content.pivot.Y;
        m_FitToScreen = (int)MathF.Ceiling(m_ViewPort.rect.height / m_RowHeight);
    }

    public void OnClear()
    {
        // A page held back from a room that is being cleared must not be applied to the rows that come next.
        DropUnmappedRows();
        m_RowDataMap.Clear();
        // The data reports its clearing before it lets go of its rows: none of them is shown any more.
        RecalculateItemCount(0);
        // With no slots and no objects, a list that had rows shrinks to its padding.
        RecheckContentHeight();
    }
}
