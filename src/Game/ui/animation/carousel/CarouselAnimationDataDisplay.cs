using Engine;

namespace Fennick.Animation;

/// <summary>Shows the record given to the ring object that comes to the front.</summary>
public abstract class CarouselAnimationDataDisplay : SceneComponent
{
    public virtual void SetDisplayData(CarouselAnimationData animationData)
    {
    }
}
