namespace Fennick.Carousel;

/// <summary>The layout and scrolling reports a recycling list gives its extensions.</summary>
public interface IListReports
{
    event Action? onInitialize;
    event Action<int, int, int>? onDataIndexChange;
    event Action<int, int>? onDataCountChange;
}
