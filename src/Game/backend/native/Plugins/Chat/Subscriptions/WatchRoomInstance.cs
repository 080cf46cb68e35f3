/*
 * Holds one room-watch handle, through which rooms are added and removed by identifier and message
 * callbacks registered, until Release gives it up.
 */
using Varnex.Callbacks;
using Varnex.Subscriptions;
using Varnex.Utils;

namespace Varnex.Plugins.Chat.Subscriptions;

/// <summary>Delivers the messages of the rooms it watches; one instance serves every watched room.</summary>
public class WatchRoomInstance : SubscriptionInstance
{
    public WatchRoomInstance(nint nativeRef) : base(nativeRef)
    {
    }

    ~WatchRoomInstance() => Finalizing.Quietly(Release);

    public void WatchRoom(string? roomId) => Native.Varnex_Plugins_Chat_Subscriptions_WatchRoomInstance_WatchRoom(nativeRef, roomId);

    public void UnwatchRoom(string? roomId) => Native.Varnex_Plugins_Chat_Subscriptions_WatchRoomInstance_UnwatchRoom(nativeRef, roomId);

    /// <summary>
    /// Registration happens at Register, with this whole instance as owner, so the callback is not
    /// tied to a single room.
    /// </summary>
    public Dispatcher<Callbacks.Native.Plugins_Chat_RoomMessageChange> GetOnRoomMessageChangeDispatcher()
        => new((callback, callOnce) => Registry.Plugins_Chat_RoomMessageChange(this, callback, callOnce));

    /// <summary>
    /// Swapping in 0 first keeps the finalizer from passing the same handle again.
    /// </summary>
    public override void Release()
        => Native.Varnex_Plugins_Chat_Subscriptions_WatchRoomInstance_Release(Interlocked.Exchange(ref nativeRef, 0));
}
