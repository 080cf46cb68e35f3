/*
 * Forwards the subscription calls, both the general ones and those of the chat plugin, to the
 * current fake through Enter. Creation calls return a handle chosen by the fake, later calls pass
 * a handle back as their first argument, and the Release calls end the sequence. No handle is
 * tracked here, so noticing an unknown or twice released handle is up to the fake.
 */
using System.Runtime.InteropServices;
using Fennick.TestFixtures.Backend;
using Varnex.Local.Boundary;

namespace Varnex.Abi;

internal static unsafe partial class Exports
{
    /// <summary>
    /// No owner or factory handle is involved: the channel text is the only argument the fake can
    /// use to tell one subscription from another.
    /// </summary>
    [UnmanagedCallersOnly]
    private static nint Varnex_BaseSubscription_BaseSubscription(byte* channel)
        => Enter("Varnex_BaseSubscription_BaseSubscription", [Utf8.Read(channel)]).ToHandle();

    [UnmanagedCallersOnly]
    private static byte* Varnex_BaseSubscription_GetChannel(nint subscription)
        => Enter("Varnex_BaseSubscription_GetChannel", [subscription]).ToText();

    /// <summary>
    /// The arguments are the caller's own reference, the event callback and the channel. onEvent
    /// takes an nint first and has no ulong id, unlike the callbacks of the Register calls.
    /// </summary>
    [UnmanagedCallersOnly]
    private static nint Varnex_SubscriptionInstance_SubscriptionInstance(nint instanceRef, delegate* unmanaged<nint, byte*, void> onEvent, byte* channel)
        => Enter("Varnex_SubscriptionInstance_SubscriptionInstance", [instanceRef, (nint)onEvent, Utf8.Read(channel)]).ToHandle();

    [UnmanagedCallersOnly]
    private static void Varnex_SubscriptionInstance_Update(nint instance, byte* json)
        => Enter("Varnex_SubscriptionInstance_Update", [instance, Utf8.Read(json)]);

    [UnmanagedCallersOnly]
    private static byte* Varnex_SubscriptionInstance_GetChannel(nint instance)
        => Enter("Varnex_SubscriptionInstance_GetChannel", [instance]).ToText();

    /// <summary>
    /// Enter returns a default result when no fake is current, so a release that arrives after the
    /// test has ended does nothing.
    /// </summary>
    [UnmanagedCallersOnly]
    private static void Varnex_SubscriptionInstance_Release(nint instance)
        => Enter("Varnex_SubscriptionInstance_Release", [instance]);

    [UnmanagedCallersOnly]
    private static nint Varnex_Plugins_Chat_Subscriptions_DiscoverPlayerRooms_Create(nint factory)
        => Enter("Varnex_Plugins_Chat_Subscriptions_DiscoverPlayerRooms_Create", [factory]).ToHandle();

    [UnmanagedCallersOnly]
    private static void Varnex_Plugins_Chat_Subscriptions_DiscoverPlayerRoomsInstance_WatchSelf(nint instance)
        => Enter("Varnex_Plugins_Chat_Subscriptions_DiscoverPlayerRoomsInstance_WatchSelf", [instance]);

    /// <summary>
    /// After the id the callback takes two text pointers and an int; the whole shape is lost in the
    /// cast to nint, so the code that fires it must restate it.
    /// </summary>
    [UnmanagedCallersOnly]
    private static void Varnex_Plugins_Chat_Subscriptions_DiscoverPlayerRoomsInstance_OnRoomDiscovered_Register(nint owner, ulong id, delegate* unmanaged<ulong, byte*, byte*, int, void> callback, int callOnce)
        => Enter("Varnex_Plugins_Chat_Subscriptions_DiscoverPlayerRoomsInstance_OnRoomDiscovered_Register", [owner, id, (nint)callback, callOnce != 0]);

    [UnmanagedCallersOnly]
    private static void Varnex_Plugins_Chat_Subscriptions_DiscoverPlayerRoomsInstance_Release(nint instance)
        => Enter("Varnex_Plugins_Chat_Subscriptions_DiscoverPlayerRoomsInstance_Release", [instance]);

    [UnmanagedCallersOnly]
    private static nint Varnex_Plugins_Chat_Subscriptions_WatchRoom_Create(nint factory)
        => Enter("Varnex_Plugins_Chat_Subscriptions_WatchRoom_Create", [factory]).ToHandle();

    [UnmanagedCallersOnly]
    private static void Varnex_Plugins_Chat_Subscriptions_WatchRoomInstance_WatchRoom(nint instance, byte* roomId)
        => Enter("Varnex_Plugins_Chat_Subscriptions_WatchRoomInstance_WatchRoom", [instance, Utf8.Read(roomId)]);

    [UnmanagedCallersOnly]
    private static void Varnex_Plugins_Chat_Subscriptions_WatchRoomInstance_UnwatchRoom(nint instance, byte* roomId)
        => Enter("Varnex_Plugins_Chat_Subscriptions_WatchRoomInstance_UnwatchRoom", [instance, Utf8.Read(roomId)]);

    /// <summary>
    /// This is the widest callback here, with seven arguments that mix text pointers, a uint, a
    /// double and an int. Their order and widths must be kept exactly when it is invoked, or the
    /// receiver reads the wrong registers or stack slots.
    /// </summary>
    [UnmanagedCallersOnly]
    private static void Varnex_Plugins_Chat_Subscriptions_WatchRoomInstance_OnRoomMessageChange_Register(nint owner, ulong id, delegate* unmanaged<ulong, byte*, uint, byte*, double, byte*, int, void> callback, int callOnce)
        => Enter("Varnex_Plugins_Chat_Subscriptions_WatchRoomInstance_OnRoomMessageChange_Register", [owner, id, (nint)callback, callOnce != 0]);

    [UnmanagedCallersOnly]
    private static void Varnex_Plugins_Chat_Subscriptions_WatchRoomInstance_Release(nint instance)
        => Enter("Varnex_Plugins_Chat_Subscriptions_WatchRoomInstance_Release", [instance]);
}
