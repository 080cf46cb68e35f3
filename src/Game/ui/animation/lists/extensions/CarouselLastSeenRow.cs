/*
 * Tracks the furthest row to have reached the bottom of the viewport and raises the last-read id
 * to match. Initialisation, count changes and index changes all lead to
 * RecheckViewportBotDataIndex, which moves the previous and current indices on; SetSeenMessages
 * then marks the rows between them. ShownRow reads both indices as list positions and adds the
 * held-back rows to reach the data.
 */
using Fennick.Table;

namespace Fennick.Carousel;

/// <summary>Keeps the read markers: the newest post read, and the new-message markers of other players' posts as they come into view.</summary>
public class CarouselLastSeenRow : BaseDynamicCarouselExtension
{
    public SOEvents.IntEvent m_LastReadMessageId;
    public SOEvents.StringEvent m_PlayerId;

    [NonSerialized]
    private int m_PreviousLastSeenDataIndex;
    [NonSerialized]
    private int m_CurrentLastSeenDataIndex = -1;

    public int previousLastSeenDataIndex => m_PreviousLastSeenDataIndex;

    public int currentLastSeenDataIndex => m_CurrentLastSeenDataIndex;

    protected override void OnEnable()
    {
        base.OnEnable();
        if (m_Carousel is null || !m_Carousel.IsValid())
            return;
        if (m_Carousel.IsInitialized())
            RecheckViewportBotDataIndex(true);
        else
            OnInitialize();
    }

    private void RecheckViewportBotDataIndex(bool setSeen)
    {
        int bottom = m_Carousel!.CalculateBotRowInViewportIndex();
        // Scrolling up gives a smaller bottom and ends here, so the seen index does not move back.
        if (m_CurrentLastSeenDataIndex >= bottom)
            return;
        var row = ShownRow(bottom);
        if (row is null || row.m_RowId < 0)
            return;
        if (m_LastReadMessageId is not null && row.m_RowId > m_LastReadMessageId.value)
            m_LastReadMessageId.value = row.m_RowId;
        // The old index is kept so that only newly reached rows are marked: from 4 to a bottom of
        // 7, rows 5, 6 and 7.
        m_PreviousLastSeenDataIndex = m_CurrentLastSeenDataIndex;
        m_CurrentLastSeenDataIndex = bottom;
        if (setSeen)
            SetSeenMessages(1);
    }

    private void SetSeenMessages(int value)
    {
        for (int i = m_PreviousLastSeenDataIndex + 1; i <= m_CurrentLastSeenDataIndex; i++)
        {
            var row = ShownRow(i);
            // A row that is no IPosterRow has no author to compare and is marked too.
            if (row is not null && !(row is IPosterRow poster && IsPlayerRow(poster.posterId.value)))
                row.m_UnreadMessageCount.value = value;
        }
    }

    // The list's positions skip the rows of a page held back at the top of the data.
    private MessageRowData? ShownRow(int position) => m_Carousel!.GetRow(position + m_Carousel.heldRowCount);

    private bool IsPlayerRow(string? playerId) => string.Equals(playerId, m_PlayerId?.value, StringComparison.Ordinal);

    protected override void OnInitialize()
    {
        if (m_Carousel is null || !m_Carousel.IsValid())
            return;
        m_CurrentLastSeenDataIndex = m_LastReadMessageId is null ? -1 : m_Carousel.GetDataIndexFromId(m_LastReadMessageId.value);
        RecheckViewportBotDataIndex(true);
    }

    protected override void OnDataCountChange(int insertIndex, int countChange)
    {
        if (m_Carousel is null)
            return;
        // Data put in ahead of the seen rows pushes them along: 20 posts inserted at 0 turn a
        // current index of 7 into 27.
        if (insertIndex != m_Carousel.GetCount() - 1)
        {
            m_PreviousLastSeenDataIndex += countChange;
            m_CurrentLastSeenDataIndex += countChange;
        }
        RecheckViewportBotDataIndex(countChange != 0);
    }

    protected override void OnIndexChange(int indexChange, int newIndex, int previousIndex)
    {
        // Runs only when the index falls: from 5 to 3 it clears rows 3 and 4.
        for (int i = newIndex; i < previousIndex; i++)
        {
            var row = m_Carousel is null ? null : ShownRow(i);
            if (row is not null)
                row.m_UnreadMessageCount.value = 0;
        }
        if (m_Carousel is not null)
            RecheckViewportBotDataIndex(true);
    }
}
