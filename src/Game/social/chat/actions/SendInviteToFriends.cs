using Fennick.Configs;
using Fennick.Configs.Chats;
using Fennick.Configs.Containers;
using Fennick.Table.Chats;
using SOEvents;

namespace Fennick.Chats;

/// <summary>
/// Invites a player to a private room: a local room with its receiver row at once, which the backend's room takes
/// over when it comes (found by the player's id). A player who already has a room with this one is not invited again.
/// </summary>
public class SendInviteToFriends : ChatAction
{
    public ChatRoomList? m_Rooms;
    public ChatData? m_Receivers;
    public IntQueue? m_PendingRoomsIndexes;
    public StringEvent? m_SelectedRoomId;
    public PlayerInformation? m_ThisPlayer;
    public PlayerInformation? m_OtherPlayer;

    public override void Response()
    {
        var other = receiver;
        if (string.IsNullOrEmpty(other) || m_Rooms is null || m_Rooms.FindIndexByReceiverId(other) >= 0)
            return;
        var room = LocalPrivateRoom.Create(other, m_ThisPlayer?.playerId, fake: false);
        var row = LocalPrivateRoom.ReceiverRow(m_Receivers, other, LocalPrivateRoom.Header(m_OtherPlayer));
        m_PendingRoomsIndexes?.Enqueue(m_Rooms.Count);
        m_Rooms.Add(room);
        m_Receivers?.Add(row, true, true);
        VarnexPostToChat.SendInvite(room.id, m_ThisPlayer?.playerName);
        if (m_SelectedRoomId is not null)
            m_SelectedRoomId.value = room.id!;
    }
}
