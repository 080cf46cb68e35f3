namespace Fennick.Carousel;

/// <summary>Base of components that follow the layout and scrolling of the recycling list on their object.</summary>
public abstract class BaseCarouselExtension : ListExtension<IRecyclingList>
{
}
