/*
 * Holds one room-discovery handle, lends it to the library for watching and callback registration,
 * and gives it up in Release.
 */
using Varnex.Callbacks;
using Varnex.Subscriptions;
using Varnex.Utils;

namespace Varnex.Plugins.Chat.Subscriptions;

/// <summary>Reports the chat rooms the signed-in player comes to belong to, or leaves.</summary>
public class DiscoverPlayerRoomsInstance : SubscriptionInstance
{
    public DiscoverPlayerRoomsInstance(nint nativeRef) : base(nativeRef)
    {
    }

    ~DiscoverPlayerRoomsInstance() => Finalizing.Quietly(Release);

    public void WatchSelf() => Native.Varnex_Plugins_Chat_Subscriptions_DiscoverPlayerRoomsInstance_WatchSelf(nativeRef);

    public Dispatcher<Callbacks.Native.Plugins_Chat_RoomDiscovered> GetOnRoomDiscoveredDispatcher()
        => new((callback, callOnce) => Registry.Plugins_Chat_RoomDiscovered(this, callback, callOnce));

    /// <summary>
    /// The atomic exchange gives the handle to one caller only; a second Release, or the base
    /// finalizer that follows this class's own, passes 0.
    /// </summary>
    public override void Release()
        => Native.Varnex_Plugins_Chat_Subscriptions_DiscoverPlayerRoomsInstance_Release(Interlocked.Exchange(ref nativeRef, 0));
}
