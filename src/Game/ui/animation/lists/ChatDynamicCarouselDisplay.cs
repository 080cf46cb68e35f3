using Fennick.Table.Chats;

namespace Fennick.Carousel;

/// <summary>The variable-height message list of a chat table.</summary>
public class ChatDynamicCarouselDisplay : ResponsiveDynamicCarouselDisplay<ChatData, ChatRowData, ChatRow>
{
}
