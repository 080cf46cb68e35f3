namespace Fennick.Carousel;

/// <summary>The fixed-height recycling list as its extensions see it.</summary>
public interface IRecyclingList : IListReports
{
}
