namespace Fennick.Carousel;

/// <summary>What extensions of the fixed-height recycling list follow.</summary>
public interface IRecyclingList
{
    event Action? onInitialize;
    event Action<int, int, int>? onDataIndexChange;
    event Action<int, int>? onDataCountChange;
}
