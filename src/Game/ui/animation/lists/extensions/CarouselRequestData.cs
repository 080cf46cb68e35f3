/*
 * Sends the oldest loaded row's id to the history channel when an upward move lands on index 0,
 * and lowers the waiting flag once a count change arrives at the front.
 */
namespace Fennick.Carousel;

/// <summary>Asks for the page of history before the oldest loaded post when scrolling up reaches it.</summary>
public class CarouselRequestData : BaseDynamicCarouselExtension
{
    private static readonly int s_RequiredIndex = 0;

    public SOEvents.IntEvent m_RequestRoomHistory;
    public SOEvents.BoolEvent m_WaitingForMessage;

    protected override void OnIndexChange(int indexChange, int newIndex, int previousIndex)
    {
        if (indexChange >= 0 || newIndex != s_RequiredIndex || m_Carousel is null)
            return;
        // Read without adding heldRowCount, so the first row of a held-back page counts as the
        // oldest.
        var oldest = m_Carousel.GetRow(0);
        if (oldest is not null && m_RequestRoomHistory is not null)
            m_RequestRoomHistory.value = oldest.m_RowId;
    }

    protected override void OnDataCountChange(int insertIndex, int countChange)
    {
        if (insertIndex == 0 && m_WaitingForMessage is not null && m_WaitingForMessage.value)
            m_WaitingForMessage.value = false;
    }

    protected override void OnInitialize()
    {
    }
}
