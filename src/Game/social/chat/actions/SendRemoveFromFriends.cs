using Fennick.Configs.Chats;
using Fennick.Table.Chats;
using SOEvents;

namespace Fennick.Chats;

/// <summary>Ends a friendship: the private room (named by its id or by the other player's) goes, with a leave post and "leaveprivate".</summary>
public class SendRemoveFromFriends : ChatAction
{
    public ChatRoomList? m_Rooms;
    public ChatData? m_Receivers;
    public StringEvent? m_PlayerName;

    public override void Response()
    {
        if (LocalPrivateRoom.FindByIdOrReceiver(m_Rooms, receiver) is not { } room)
            return;
        LocalPrivateRoom.Remove(m_Rooms, m_Receivers, room);
        VarnexPostToChat.SendLeave(room.id, m_PlayerName?.value);
        VarnexLeavePrivate.Send(room.id);
    }
}
