using Fennick.Configs;
using Fennick.Configs.Chats;
using Fennick.Table.Chats;
using Fennick.VarnexData;

namespace Fennick.Chats;

/// <summary>The pieces of a private room made on this device before (or instead of) the backend's room.</summary>
internal static class LocalPrivateRoom
{
    /// <summary>An invitation of this player to <paramref name="other"/>: the room carries the other player's id until the backend names it.</summary>
    public static ChatRoom Create(string other, string? playerId, bool fake)
        => new(EChatRoomTypes.Private, other, other, playerId, ChatRoom.s_PrivateSystemMessageCount, EChatMemberRoles.Inviter) { fake = fake };

    /// <summary>The receiver row of the room with <paramref name="other"/>, numbered after the table's rows.</summary>
    public static ChatRowData ReceiverRow(ChatData? receivers, string other, string header)
        => new(receivers?.count ?? 0, other, header, ChatRoom.Now());

    /// <summary>The three-text header of a receiver row: level, crest and name.</summary>
    public static string Header(PlayerInformation? player)
        => ChatPostBody.WriteTexts(Level(player), player?.crestId, player?.playerName);

    public static string[] HeaderTexts(PlayerInformation? player) => [Level(player), player?.crestId ?? string.Empty, player?.playerName ?? string.Empty];

    /// <summary>A system post of the signed-in player, written with the JSON writer so that any name stays readable.</summary>
    public static string SystemPost(PlayerInformation? player, EChatPostType type)
        => ChatPostBody.WriteSystemPost(player?.rank ?? 0, player?.crestId, player?.playerName, type);

    /// <summary>The room of <paramref name="rooms"/> named by <paramref name="id"/>, else the room with that player.</summary>
    public static ChatRoom? FindByIdOrReceiver(ChatRoomList? rooms, string? id)
    {
        if (rooms is null || string.IsNullOrEmpty(id))
            return null;
        return rooms.Find(id) ?? rooms.Get(rooms.FindIndexByReceiverId(id));
    }

    /// <summary>Takes a private room off the list and its row off the receiver table.</summary>
    public static void Remove(ChatRoomList? rooms, ChatData? receivers, ChatRoom room)
    {
        if (rooms is not null)
        {
            int index = rooms.m_Rooms.IndexOf(room);
            if (index >= 0)
                rooms.RemoveAt(index);
        }
        if (receivers?.FindPlayer(room.id) is { } row)
            receivers.Remove(row);
    }

    private static string Level(PlayerInformation? player) => (player?.rank ?? 0).ToString(System.Globalization.CultureInfo.InvariantCulture);
}
