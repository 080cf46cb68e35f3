using Varnex.Subscriptions;

namespace Varnex.Plugins.Chat.Subscriptions;

/// <summary>The chat plug-in's factory of room-watch instances.</summary>
public class WatchRoom(nint nativeRef) : BaseSubscription(nativeRef)
{
    public WatchRoomInstance Create() => new(Native.Varnex_Plugins_Chat_Subscriptions_WatchRoom_Create(nativeRef));
}
