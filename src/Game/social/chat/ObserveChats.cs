using Engine;
using Fennick.Configs.Chats;
using Fennick.Utils;
using Varnex.Plugins.Chat;
using Varnex.Plugins.Chat.Subscriptions;

namespace Fennick;

/// <summary>
/// Holds the chat plug-in's room-discovery and room-watch subscriptions. Their events arrive on the backend worker;
/// they are copied there and everything else happens on the main thread. It owns <see cref="ChatRoomWatch"/>'s
/// subscription side, so a room that watches itself is watched here.
/// </summary>
public static class ObserveChats
{
    private static DiscoverPlayerRooms? s_DiscoverPlayerRoomsFactory;
    private static WatchRoom? s_WatchRoomFactory;

    private static DiscoverPlayerRoomsInstance? s_DiscoverPlayerRoomsSubscription;
    private static Action<string?, bool>? s_PendingOnRoomDiscoveredCallback;

    private static WatchRoomInstance? s_WatchRoomSubscription;
    private static Dictionary<string, Action<uint, Message>> s_PendingOnRoomMessageChangeCallbacks = new(StringComparer.Ordinal);

    private static readonly Action<string> s_Watch = static roomId => WatchRoom(roomId, (index, message) => ChatRoomWatch.Deliver(roomId, index, message), false);
    private static readonly Action<string> s_Unwatch = static roomId => StopWatchingRoom(roomId);
    private static readonly Action<ChatRoom, long> s_CatchUp = static (room, from) =>
        VarnexGetRoomPosts.Send(new VarnexGetRoomPosts.PostsRequest(room.id, from, -1, -1), room.InsertNewerPosts, true);

    public static bool isDiscovering => s_DiscoverPlayerRoomsSubscription != null;

    public static bool hasWatchSubscription => s_WatchRoomSubscription != null;

    public static bool IsWatching(string roomId) => s_PendingOnRoomMessageChangeCallbacks.ContainsKey(roomId);

    /// <summary>The backend client's start.</summary>
    public static void Setup(Varnex.Manager<Fennick.VarnexData.PlayerDocument> manager)
    {
        ArgumentNullException.ThrowIfNull(manager);
        // Instances of an earlier manager belong to its library: a new one starts its own on first use.
        s_DiscoverPlayerRoomsSubscription = null;
        s_PendingOnRoomDiscoveredCallback = null;
        s_WatchRoomSubscription = null;
        s_DiscoverPlayerRoomsFactory = manager.GetDiscoverPlayerRoomsSubscription();
        s_WatchRoomFactory = manager.GetWatchRoomSubscription();
        s_PendingOnRoomMessageChangeCallbacks = new(StringComparer.Ordinal);
        ChatRoomWatch.onWatch = s_Watch;
        ChatRoomWatch.onUnwatch = s_Unwatch;
        ChatRoomWatch.onCatchUp = s_CatchUp;
    }

    /// <summary>The backend client's end: the native instances go with their handles.</summary>
    public static void Release()
    {
        // Released here, while the library that made them is alive: left to their finalizers, they would release
        // whatever instance a later library numbered the same, such as the next client's room watch.
        s_DiscoverPlayerRoomsSubscription?.Release();
        s_WatchRoomSubscription?.Release();
        s_DiscoverPlayerRoomsFactory = null;
        s_WatchRoomFactory = null;
        s_DiscoverPlayerRoomsSubscription = null;
        s_WatchRoomSubscription = null;
    }

    /// <summary>While discovery runs a second call keeps the first callback.</summary>
    public static void DiscoverRooms(Action<string?, bool> onRoomDiscovered)
    {
        if (s_DiscoverPlayerRoomsSubscription != null)
        {
            return;
        }
        if (s_DiscoverPlayerRoomsFactory == null)
        {
            Log.Write(LogLevel.Error, Varnex.BackendLog.Channel, $"{nameof(ObserveChats)}::{nameof(DiscoverRooms)} not set up; rooms are not discovered");
            return;
        }
        var instance = s_DiscoverPlayerRoomsFactory.Create();
        instance.GetOnRoomDiscoveredDispatcher().Register(OnRoomDiscovered, false);
        instance.WatchSelf();
        s_DiscoverPlayerRoomsSubscription = instance;
        s_PendingOnRoomDiscoveredCallback = onRoomDiscovered;
    }

    public static void StopDiscoveringRooms()
    {
        if (s_DiscoverPlayerRoomsSubscription == null)
        {
            return;
        }
        s_DiscoverPlayerRoomsSubscription.Release();
        s_DiscoverPlayerRoomsSubscription = null;
        s_PendingOnRoomDiscoveredCallback = null;
    }

    /// <summary>A room already watched keeps its first callback.</summary>
    public static void WatchRoom(string roomId, Action<uint, Message> onMessageChanged, bool forced)
    {
        ArgumentNullException.ThrowIfNull(roomId);
        if (s_WatchRoomSubscription == null)
        {
            if (s_WatchRoomFactory == null)
            {
                Log.Write(LogLevel.Error, Varnex.BackendLog.Channel, $"{nameof(ObserveChats)}::{nameof(WatchRoom)} not set up; room {roomId} is not watched");
                return;
            }
            s_WatchRoomSubscription = s_WatchRoomFactory.Create();
            s_WatchRoomSubscription.GetOnRoomMessageChangeDispatcher().Register(OnRoomMessageChange, false);
        }
        if (s_PendingOnRoomMessageChangeCallbacks.TryAdd(roomId, onMessageChanged))
        {
            s_WatchRoomSubscription.WatchRoom(roomId);
        }
    }

    public static void StopWatchingRoom(string roomId)
    {
        ArgumentNullException.ThrowIfNull(roomId);
        s_PendingOnRoomMessageChangeCallbacks.Remove(roomId);
        if (s_WatchRoomSubscription == null)
        {
            return;
        }
        s_WatchRoomSubscription.UnwatchRoom(roomId);
        if (s_PendingOnRoomMessageChangeCallbacks.Count == 0)
        {
            s_WatchRoomSubscription.Release();
            s_WatchRoomSubscription = null;
        }
    }

    // Worker thread: copy and hand over, nothing else.
    private static void OnRoomDiscovered(RoomDiscovery discovery)
    {
        var roomId = discovery.roomId;
        var state = discovery.state;
        Async.SendToMainThread(() => s_PendingOnRoomDiscoveredCallback?.Invoke(roomId, state));
    }

    private static void OnRoomMessageChange(string? roomId, uint index, Message message)
    {
        var copy = message;
        Async.SendToMainThread(() =>
        {
            if (roomId != null && s_PendingOnRoomMessageChangeCallbacks.TryGetValue(roomId, out var callback))
            {
                callback(index, copy);
            }
        });
    }

    internal static void ResetForTests()
    {
        Release();
        s_PendingOnRoomDiscoveredCallback = null;
        s_PendingOnRoomMessageChangeCallbacks = new(StringComparer.Ordinal);
    }
}
