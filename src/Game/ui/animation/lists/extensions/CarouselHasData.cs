/*
 * Copies the list's HasData result into a bool channel on initialisation and on every reported
 * count change; an index change publishes nothing, since scrolling alone alters no data.
 */
namespace Fennick.Carousel;

/// <summary>Publishes whether the room has posts.</summary>
public class CarouselHasData : BaseDynamicCarouselExtension
{
    public SOEvents.BoolEvent m_HasData;

    protected override void OnDataCountChange(int insertIndex, int countChange) => Publish();

    protected override void OnIndexChange(int indexChange, int newIndex, int previousIndex)
    {
    }

    protected override void OnInitialize() => Publish();

    private void Publish()
    {
        if (m_HasData is not null && m_Carousel is not null)
            m_HasData.value = m_Carousel.HasData();
    }
}
