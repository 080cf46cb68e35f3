using Fennick.Configs;
using Fennick.Configs.Chats;
using Fennick.VarnexData;
using SOEvents;

namespace Fennick.Chats;

/// <summary>Accepts the invitation on screen: the acceptance shows at once and the room becomes an ordinary private room.</summary>
public class SendAcceptInvitation : ChatAction
{
    public ChatRoomEvent? m_Room;
    public PlayerInformation? m_Player;

    public override void Response()
    {
        if (m_Room?.value is not { } room || !ChatRoom.ValidRoom(room))
            return;
        room.AddPending(LocalPrivateRoom.SystemPost(m_Player, EChatPostType.AcceptInvite));
        room.ChangeRole(EChatMemberRoles.Private);
        VarnexPostToChat.SendAcceptInvite(room.id, m_Player?.playerName);
    }
}
