using Varnex.Plugins.Chat;

namespace Fennick.Configs.Chats;

/// <summary>
/// The seam between rooms and the room-watch subscription: a room subscribes its message handler by room id, and the
/// owner of the subscription (which talks to the library) is told which ids to watch and delivers each message here
/// on the main thread.
/// </summary>
public static class ChatRoomWatch
{
    private static readonly Dictionary<string, Action<uint, Message>> s_Handlers = new(StringComparer.Ordinal);

    /// <summary>Set by the owner of the subscription: a room id to watch, a room id to stop watching.</summary>
    public static Action<string>? onWatch;
    public static Action<string>? onUnwatch;

    /// <summary>Set by the owner of the subscription: asks a room's posts from an index on, for the room's <see cref="ChatRoom.InsertNewerPosts"/>.</summary>
    public static Action<ChatRoom, long>? onCatchUp;

    public static bool IsWatched(string roomId) => s_Handlers.ContainsKey(roomId);

    public static IEnumerable<string> watchedRooms => s_Handlers.Keys;

    public static void Subscribe(string roomId, Action<uint, Message> handler)
    {
        s_Handlers[roomId] = handler;
        onWatch?.Invoke(roomId);
    }

    public static void Unsubscribe(string roomId)
    {
        if (s_Handlers.Remove(roomId))
            onUnwatch?.Invoke(roomId);
    }

    /// <summary>Main thread: one watched message; false when no room watches that id.</summary>
    public static bool Deliver(string? roomId, uint index, Message message)
    {
        if (roomId is null || !s_Handlers.TryGetValue(roomId, out var handler))
            return false;
        handler(index, message);
        return true;
    }

    internal static void ResetForTests()
    {
        s_Handlers.Clear();
        onWatch = null;
        onUnwatch = null;
        onCatchUp = null;
    }
}
