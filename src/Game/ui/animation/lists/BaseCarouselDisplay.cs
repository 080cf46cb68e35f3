/*
 * Scroll input becomes m_Progress, which runs from 0 at the top to 1 at the bottom; that gives the
 * first data position to show, and the row objects that fell out of range are bound to the rows
 * that came in. Table events enter through the handlers attached in Awake and resize or re-bind
 * the ring. Initialize measures the layout and sets the stored state that the scroll, remove and
 * sort handlers need, so they do nothing before it has run. Code that changes m_ItemCount must
 * also keep m_CurrentItemStart and m_PreviousDataIndex in step with it.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Fennick.Table;
using FMath = Fennick.Utils.Math;

namespace Fennick.Carousel;

/// <summary>
/// A vertical list over a table that keeps only the visible rows plus one alive, re-binding them to other rows as the
/// view scrolls. The row objects form a ring: object (start + k) mod count shows data position first + k.
/// </summary>
public class BaseCarouselDisplay<CarouselDataType, CarouselRowDataType> : SceneComponent, IRecyclingList
    where CarouselDataType : TableData<CarouselRowDataType>
    where CarouselRowDataType : RowData
{
    public CarouselDataType m_Data;
    public SOEvents.BoolEvent? m_EnabledAutoscroll;
    public ScrollRect m_Scroll;
    public SceneObject m_RowTemplate;
    public RectTransform m_Content;
    public RectTransform m_ViewPort;
    public RectOffset m_Padding = new();

    [NonSerialized] protected float m_Progress;
    [NonSerialized] protected float m_RowHeight;
    /// <summary>
    /// Shifts rows below the top padding: with height 100 and padding 10 it is 40, so data row 0 is
    /// placed at -60 and row 1 at -160.
    /// </summary>
    [NonSerialized] protected float m_Offset;
    [NonSerialized] protected int m_MaxFitToScreen;
    [NonSerialized] protected int m_FitToScreenWithPadding;
    [NonSerialized] protected int m_ItemCount;
    /// <summary>
    /// X and Y are the fractions of the scroll range at which progress is 0 and 1.
    /// </summary>
    [NonSerialized] protected Vector2 m_PaddingProgressOffset;
    [NonSerialized] protected SceneObject[] m_Items = System.Array.Empty<SceneObject>();
    [NonSerialized] protected Row<CarouselRowDataType>[] m_RowDisplays = System.Array.Empty<Row<CarouselRowDataType>>();
    [NonSerialized] protected float m_PreviousProgress = -1f;
    /// <summary>
    /// The data position shown by the first ring object; -1 means that Initialize has not completed
    /// yet.
    /// </summary>
    [NonSerialized] protected int m_PreviousDataIndex = -1;
    /// <summary>
    /// The ring position of the object that shows the first row.
    /// </summary>
    [NonSerialized] protected int m_CurrentItemStart;
    /// <summary>
    /// End-of-frame passes left before the first layout. It is not raised again, so enabling the
    /// list after it reaches 0 starts no new routine.
    /// </summary>
    [NonSerialized] protected int m_LateUpdateTarget = 2;

    [NonSerialized] private Action? m_OnInitialize;
    [NonSerialized] private TableData<CarouselRowDataType>.IntDelegate? m_OnScrollTo;
    [NonSerialized] private TableData<CarouselRowDataType>.RowChangeDelegate? m_OnAdd;
    [NonSerialized] private Action<int, CarouselRowDataType>? m_OnRemove;
    [NonSerialized] private Action? m_OnSort;
    [NonSerialized] private Action<Vector2>? m_OnScroll;

    public event Action? onInitialize;
    /// <summary>
    /// Arguments are the change, the new first row and the old one. It is raised before
    /// firstDataIndex is updated, so a handler reading that property still gets the old value.
    /// </summary>
    public event Action<int, int, int>? onDataIndexChange;
    public event Action<int, int>? onDataCountChange;

    public int count => m_Data?.count ?? 0;

    public int itemCount => m_ItemCount;

    public float progress => m_Progress;

    public int firstDataIndex => m_PreviousDataIndex;

    /// <summary>The row object at a ring position and the row components (tests and extensions).</summary>
    public SceneObject GetItem(int index) => m_Items[index];

    public Row<CarouselRowDataType> GetRowDisplay(int index) => m_RowDisplays[index];

    protected override void Awake()
    {
        if (m_Data is not null)
        {
            // The assignment inside the expression keeps the delegate, so OnDestroy can remove the
            // one that was added here.
            m_Data.m_OnInitialize += m_OnInitialize = Initialize;
            m_Data.m_ScrollTo += m_OnScrollTo = ScrollTo;
            m_Data.m_OnElementAdd += m_OnAdd = OnElementAdd;
            m_Data.m_OnAfterRemove += m_OnRemove = OnElementRemove;
            m_Data.m_OnSort += m_OnSort = OnSort;
        }
        OnCreate();
    }

    protected override void OnDestroy()
    {
        if (m_Data is not null)
        {
            m_Data.m_OnInitialize -= m_OnInitialize;
            m_Data.m_ScrollTo -= m_OnScrollTo;
            m_Data.m_OnElementAdd -= m_OnAdd;
            m_Data.m_OnAfterRemove -= m_OnRemove;
            m_Data.m_OnSort -= m_OnSort;
        }
        OnDestroyed();
    }

    protected override void OnEnable()
    {
        m_Scroll?.onValueChanged.AddListener(m_OnScroll ??= OnScrollChanged);
        // Before the first layout there are no row objects and ScrollTo returns at once;
        // Initialize then reads the same stored position itself.
        if (m_EnabledAutoscroll is not null && m_EnabledAutoscroll.value && m_Data is not null)
            ScrollTo(m_Data.m_ScrollPosition);
        if (m_LateUpdateTarget > 0)
            StartRoutine(InitializeAtEndOfFrames());
        OnEnabled();
    }

    protected override void OnDisable()
    {
        if (m_OnScroll is not null)
            m_Scroll?.onValueChanged.RemoveListener(m_OnScroll);
        OnDisabled();
    }

    protected virtual void OnCreate()
    {
    }

    protected virtual void OnDestroyed()
    {
    }

    protected virtual void OnEnabled()
    {
    }

    protected virtual void OnDisabled()
    {
    }

    // Counts end-of-frame passes until the engine's layout has sized the viewport and the template; a routine rather
    // than a per-frame hook, so a standing list costs nothing per frame.
    private System.Collections.IEnumerator InitializeAtEndOfFrames()
    {
        while (m_LateUpdateTarget > 0)
        {
            yield return WaitEndOfFrame.Instance;
            m_LateUpdateTarget--;
            if (m_LateUpdateTarget == 0)
                Initialize();
        }
    }

    // ----- layout

    public void Initialize()
    {
        if (m_Data is null || m_RowTemplate is null)
            return;
        m_RowHeight = ((RectTransform)m_RowTemplate.transform).rect.height;
        m_Offset = m_RowHeight / 2f - m_Padding.top;
        float viewport = m_ViewPort.rect.height;
        // Partly visible rows count as whole: a viewport of 250 with rows of 100 gives 3, and the
        // ring holds one more, 4.
        m_MaxFitToScreen = (int)MathF.Ceiling(viewport / m_RowHeight);
        m_FitToScreenWithPadding = (int)MathF.Ceiling((viewport - m_Padding.vertical) / m_RowHeight);
        RecheckDataCount();
        RecheckContentHeight();

        int n = count;
        int q = m_Data.m_ScrollPosition;
        int h = m_ItemCount / 2;
        // A ring that can hold the whole table starts at row 0. Otherwise, with 20 rows, a ring of
        // 4 and position 10, the start is 10 - 2 = 8.
        int start = m_MaxFitToScreen + 1 >= n ? 0 : ConvertIndexToItemStartIndex(q);
        for (int k = 0; k < m_ItemCount; k++)
            SetPosition(k, start + k);

        int d = n > 0 ? ConvertIndexToDataIndex(q) : 0;
        if (d <= 0)
        {
            m_Progress = 0f;
            SetNormalized(1f);
        }
        else
        {
            m_Progress = ConvertDataIndexToCarouselProgress(d);
            SetNormalized(NormalizedFor(m_Progress));
        }
        // The stored first row is the one the objects were placed from.
        m_PreviousDataIndex = start;
        m_CurrentItemStart = 0;
        m_PreviousProgress = m_Progress;
        onInitialize?.Invoke();
    }

    private void RecheckDataCount()
    {
        int n = count;
        // Scrolling is off while there are fewer rows than it takes to fill the viewport without
        // its padding.
        if (m_Scroll is not null)
            m_Scroll.enabled = n >= m_FitToScreenWithPadding;
        // Never more objects than rows, so an empty table gives an empty ring and the binding
        // loops do not run.
        m_ItemCount = System.Math.Min(m_MaxFitToScreen + 1, n);
        CreateObjects(m_ItemCount);
    }

    private void RecheckContentHeight()
    {
        int n = count;
        float vertical = m_Padding.vertical;
        m_Content.sizeDelta = new Vector2(0f, m_RowHeight * n + vertical);
        // With 25 rows of 50, a ring of 4 and paddings of 20 and 30, s is 1250 - 50 - 200 = 1000,
        // which makes the offsets 0.02 and 0.97.
        float s = m_RowHeight * n - vertical - m_RowHeight * m_ItemCount;
        // Nothing to scroll: keep the whole range, so progress never divides by zero.
        m_PaddingProgressOffset = s > 0f ? new Vector2(m_Padding.top / s, 1f - m_Padding.bottom / s) : new Vector2(0f, 1f);
    }

    /// <summary>
    /// Places a row object and binds it in one step. The dataIndex must lie inside the table,
    /// because the row is read from it.
    /// </summary>
    protected void SetPosition(int itemIndex, int dataIndex)
    {
        var item = m_Items[itemIndex];
        item.transform.localPosition = new Vector3(0f, m_Offset - m_RowHeight * (dataIndex + 1), 0f);
        var row = m_Data[dataIndex];
        row.m_Object = item;
        m_RowDisplays[itemIndex].data = row;
    }

    [NonSerialized] private readonly List<SceneObject> m_SpareRows = new();

    private void CreateObjects(int n) => RowObjects.Resize(ref m_Items, ref m_RowDisplays, n, m_RowTemplate, m_Content, m_SpareRows);

    // ----- scrolling

    private float px => m_PaddingProgressOffset.X;

    private float py => m_PaddingProgressOffset.Y;

    /// <summary>
    /// The inverse of the mapping in OnScrollChanged, flipped because the scroll view counts 1 as
    /// the top. With offsets 0.02 and 0.97, progress 0.5 gives 1 - 0.495 = 0.505.
    /// </summary>
    private float NormalizedFor(float progress) => System.Math.Clamp(1f - (px + (py - px) * progress), 0f, 1f);

    private void SetNormalized(float value)
    {
        if (m_Scroll is not null)
            m_Scroll.verticalNormalizedPosition = value;
    }

    public void OnScrollChanged(Vector2 value)
    {
        if (m_PreviousDataIndex < 0)
            return;
        // Clamping makes positions inside the top padding read as progress 0 and those inside the
        // bottom padding as 1.
        float c = System.Math.Clamp(1f - value.Y, px, py);
        m_Progress = (c - px) / (py - px);
        OnProgressChange();
    }

    public void ScrollTo(int index)
    {
        if (m_ItemCount <= 0)
            return;
        m_Progress = ConvertDataIndexToCarouselProgress(ConvertIndexToDataIndex(index));
        // Rows are bound before the view moves. If moving it raises a scroll event, that maps back
        // to nearly the same progress and OnProgressChange ignores it.
        OnProgressChange();
        SetNormalized(NormalizedFor(m_Progress));
    }

    /// <summary>
    /// Moves the view without binding rows itself; a caller that needs them at once follows with
    /// ForceRecalculateProgress, as OnElementAdd does.
    /// </summary>
    public void SetScrollProgress(float progress)
    {
        m_Progress = progress;
        SetNormalized(NormalizedFor(m_Progress));
    }

    private void OnProgressChange()
    {
        if (MathF.Abs(m_PreviousProgress - m_Progress) < 0.00001f)
            return;
        ForceRecalculateProgress();
    }

    public void ForceRecalculateProgress()
    {
        // Data that shrank behind the list's back is caught up with first; the requested progress still applies.
        float requested = m_Progress;
        if (ClampStoredPosition())
            m_Progress = requested;
        m_PreviousProgress = m_Progress;
        int n = count;
        // The clamp matters at the very end: 20 rows with a ring of 4 have 17 first rows, 0 to 16,
        // but progress 1 converts to 17.
        int first = System.Math.Clamp(ConvertCarouselProgressToIndex(m_Progress), 0, System.Math.Max(0, n - m_ItemCount));
        if (first == m_PreviousDataIndex)
            return;
        int previous = m_PreviousDataIndex;
        int delta = first - previous;
        int moved = System.Math.Abs(delta);
        // When the old and new ranges overlap, only the objects that left the range are bound
        // again; the others keep their row and place.
        if (moved < m_ItemCount)
        {
            if (delta > 0)
            {
                // With a ring of 4 starting at object 1, going from first row 5 to 7 binds objects
                // 1 and 2 to rows 9 and 10, and the ring then starts at object 3.
                for (int k = 0; k < moved; k++)
                    SetPosition(FMath.Wrap(m_CurrentItemStart + k, m_ItemCount), previous + m_ItemCount + k);
                m_CurrentItemStart = FMath.Wrap(m_CurrentItemStart + delta, m_ItemCount);
            }
            else
            {
                // Scrolling back takes objects from the end of the ring: starting at object 1,
                // going from row 5 to 3 binds objects 3 and 0 to rows 3 and 4, and object 3
                // becomes the start.
                int start = FMath.Wrap(m_CurrentItemStart + delta, m_ItemCount);
                for (int k = 0; k < moved; k++)
                    SetPosition(FMath.Wrap(start + k, m_ItemCount), first + k);
                m_CurrentItemStart = start;
            }
        }
        else
        {
            // A jump of a whole ring or more leaves nothing to reuse, so the ring restarts at
            // object 0.
            m_CurrentItemStart = 0;
            for (int k = 0; k < m_ItemCount; k++)
                SetPosition(k, first + k);
        }
        onDataIndexChange?.Invoke(delta, first, previous);
        m_PreviousDataIndex = first;
    }

    // ----- index arithmetic

    /// <summary>The first shown row that puts the row at the index about in the middle of the view, within 0..max.</summary>
    private int ConvertIndexToMiddlePosition(int index, int max) => System.Math.Clamp(index - m_ItemCount / 2, 0, System.Math.Max(0, max));

    /// <summary>
    /// The limit is the last row and not the last possible first row, so that scrolling to the end
    /// reaches progress 1: with 20 rows and a ring of 4, index 19 gives 17, and 17 / 17 is 1.
    /// Larger rings can give more than 1, which the clamps in NormalizedFor and
    /// ForceRecalculateProgress absorb.
    /// </summary>
    private int ConvertIndexToDataIndex(int index) => ConvertIndexToMiddlePosition(index, count - 1);

    /// <summary>Where the objects are placed from at initialisation: one short of the last possible first row at most.</summary>
    private int ConvertIndexToItemStartIndex(int index) => ConvertIndexToMiddlePosition(index, count - m_ItemCount - 1);

    /// <summary>
    /// The extra 1 gives each possible first row an equal share of the progress range, and keeps
    /// the divisor at 1 or more while the ring is no larger than the table.
    /// </summary>
    private float ConvertDataIndexToCarouselProgress(int dataIndex) => dataIndex / (float)(count - m_ItemCount + 1);

    private int ConvertCarouselProgressToIndex(float progress) => (int)MathF.Floor((count - m_ItemCount + 1) * progress);

    // ----- data changes

    public void OnElementAdd(CarouselRowDataType row)
    {
        // The table already counts the new row here, so this is the last position.
        int i = count - 1;
        RecheckDataCount();
        RecheckContentHeight();
        // Only when every row has its own object is the new one bound now; otherwise scrolling
        // binds it on reaching it.
        if (m_ItemCount >= count)
            SetPosition(i, i);
        // A list standing at the end follows the new row. The recalculation is forced because
        // progress is already about 1, and OnProgressChange would see no change and skip it.
        if (m_Progress > 0.999f)
        {
            SetScrollProgress(1f);
            ForceRecalculateProgress();
        }
        ClampStoredPosition();
        onDataCountChange?.Invoke(i, 1);
    }

    public void OnElementRemove(int index, CarouselRowDataType row)
    {
        if (m_PreviousDataIndex < 0)
            return;
        RecheckDataCount();
        RecheckContentHeight();
        // The ring size may have changed, which makes the old start meaningless, so all objects
        // are bound again from position 0.
        m_CurrentItemStart = 0;
        if (index >= m_PreviousDataIndex)
            m_PreviousDataIndex = System.Math.Max(0, m_PreviousDataIndex - 1);
        // Keeps first row + k inside the table for every object bound below.
        m_PreviousDataIndex = System.Math.Min(m_PreviousDataIndex, System.Math.Max(0, count - m_ItemCount));
        for (int k = 0; k < m_ItemCount; k++)
            SetPosition(k, m_PreviousDataIndex + k);
        onDataCountChange?.Invoke(index, -1);
    }

    public void OnSort()
    {
        if (m_PreviousDataIndex < 0)
            return;
        // A true result means that the rows were just bound again, already in the sorted order.
        if (ClampStoredPosition())
            return;
        m_CurrentItemStart = 0;
        for (int k = 0; k < m_ItemCount; k++)
            SetPosition(k, m_PreviousDataIndex + k);
    }

    /// <summary>
    /// After the data shrank behind the list's back (rows replaced or cleared without an initialise), brings the row
    /// objects and the stored first row back inside the data, so no object shows a position past the end or empty space.
    /// Returns whether it re-bound the rows.
    /// </summary>
    private bool ClampStoredPosition()
    {
        if (m_PreviousDataIndex < 0)
            return false;
        int n = count;
        int wanted = System.Math.Min(m_MaxFitToScreen + 1, n);
        int maxStart = System.Math.Max(0, n - wanted);
        // Nothing to do when the ring has the right size and its last object still lies inside the
        // data.
        if (wanted == m_ItemCount && m_PreviousDataIndex <= maxStart)
            return false;
        RecheckDataCount();
        RecheckContentHeight();
        m_PreviousDataIndex = System.Math.Min(m_PreviousDataIndex, maxStart);
        m_CurrentItemStart = 0;
        for (int k = 0; k < m_ItemCount; k++)
            SetPosition(k, m_PreviousDataIndex + k);
        int range = n - m_ItemCount + 1;
        // The old progress referred to the old row count. If a table shrinks to 3 rows under a
        // ring of 4, the range becomes 1 and progress 0.
        m_Progress = range > 1 ? m_PreviousDataIndex / (float)range : 0f;
        // Kept equal so that a scroll event caused by the next line is not taken for a new
        // movement.
        m_PreviousProgress = m_Progress;
        SetNormalized(NormalizedFor(m_Progress));
        return true;
    }
}
