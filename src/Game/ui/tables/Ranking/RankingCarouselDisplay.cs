using Fennick.Table.Ranking;

namespace Fennick.Carousel;

/// <summary>A leaderboard as a recycling list.</summary>
public class RankingCarouselDisplay : BaseCarouselDisplay<RankingData, RankingRowData>
{
}
