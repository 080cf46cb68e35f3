namespace Fennick.Animation;

/// <summary>The base of the records a ring carousel shows, one per turn.</summary>
public class CarouselAnimationData
{
}
