using Fennick.Configs;
using Fennick.Configs.Chats;
using Fennick.VarnexData;
using SOEvents;

namespace Fennick.Chats;

/// <summary>
/// Refuses the invitation on screen. The refusal shows at once but reaches the backend only when the player moves to
/// another room or closes the chat, so the room stays readable until then.
/// </summary>
public class SendDeclineInvitation : ChatAction
{
    public ChatRoomEvent? m_Room;
    public PlayerInformation? m_Player;

    [NonSerialized] private ChatRoom? m_PendingRefusal;
    [NonSerialized] private Action? m_OnRoom;

    public ChatRoom? pendingRefusal => m_PendingRefusal;

    protected override void OnEnable() => m_Room?.Register(m_OnRoom ??= SendPendingRefusal);

    protected override void OnDisable()
    {
        SendPendingRefusal();
        if (m_OnRoom is not null)
            m_Room?.Unregister(m_OnRoom);
    }

    public override void Response()
    {
        if (m_Room?.value is not { } room || !ChatRoom.ValidRoom(room))
            return;
        // A refusal still waiting for another room goes first.
        if (!ReferenceEquals(m_PendingRefusal, room))
            SendPendingRefusal();
        room.AddPending(LocalPrivateRoom.SystemPost(m_Player, EChatPostType.DeclineInvite));
        room.ChangeRole(EChatMemberRoles.Inviter);
        m_PendingRefusal = room;
    }

    private void SendPendingRefusal()
    {
        if (m_PendingRefusal is not { } room)
            return;
        m_PendingRefusal = null;
        VarnexPostToChat.SendDeclineInvite(room.id, m_Player?.playerName);
    }
}
