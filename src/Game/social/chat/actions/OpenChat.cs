using Fennick.Configs.Chats;
using SOEvents;

namespace Fennick.Chats;

/// <summary>Shows the private room with a friend; nothing when there is none.</summary>
public class OpenChat : ChatAction
{
    public ChatRoomList? m_Rooms;
    public StringEvent? m_SelectedRoomId;

    public override void Response()
    {
        if (m_Rooms?.Get(m_Rooms.FindIndexByReceiverId(receiver)) is { } room && m_SelectedRoomId is not null)
            m_SelectedRoomId.value = room.id!;
    }
}
