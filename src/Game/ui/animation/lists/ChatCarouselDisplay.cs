using Fennick.Table.Chats;

namespace Fennick.Carousel;

/// <summary>The fixed-height recycling list of a chat table.</summary>
public class ChatCarouselDisplay : BaseCarouselDisplay<ChatData, ChatRowData>
{
}
