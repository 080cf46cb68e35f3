using Fennick.Configs.Chats;

namespace SOEvents;

/// <summary>A channel of one chat room: the active, selected or pending room of the chat screens.</summary>
public class ChatRoomEvent : BaseEvent<ChatRoom?>
{
    public void TrasferValue(ChatRoomEvent? other) => value = other?.value;

    public void Clear() => value = null;
}
