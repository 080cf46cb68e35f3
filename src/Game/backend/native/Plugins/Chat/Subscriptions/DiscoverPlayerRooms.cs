using Varnex.Subscriptions;

namespace Varnex.Plugins.Chat.Subscriptions;

/// <summary>The chat plug-in's factory of room-discovery instances.</summary>
public class DiscoverPlayerRooms(nint nativeRef) : BaseSubscription(nativeRef)
{
    public DiscoverPlayerRoomsInstance Create() => new(Native.Varnex_Plugins_Chat_Subscriptions_DiscoverPlayerRooms_Create(nativeRef));
}
