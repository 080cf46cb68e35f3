using Fennick.Carousel;

namespace Fennick.Table.Squads;

/// <summary>The recycling list of a squad's members.</summary>
public class SquadMembersCarouselDisplay : BaseCarouselDisplay<SquadMembersData, SquadMembersRowData>
{
}
