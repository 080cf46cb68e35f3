namespace Fennick.Carousel;

/// <summary>Base of the components that turn the message list's layout and scrolling reports into chat behaviour.</summary>
public abstract class BaseDynamicCarouselExtension : ListExtension<IDynamicMessageList>
{
}
