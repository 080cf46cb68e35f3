using System.Runtime.InteropServices;
using Varnex.Local.Boundary;

namespace Varnex.Abi;

internal static unsafe partial class Exports
{
    [UnmanagedCallersOnly]
    private static nint Varnex_BaseSubscription_BaseSubscription(byte* channel)
    {
        try { return Library.BaseSubscription_BaseSubscription(Utf8.Read(channel)); }
        catch (Exception e) { Fault("Varnex_BaseSubscription_BaseSubscription", e); return default; }
    }

    [UnmanagedCallersOnly]
    private static byte* Varnex_BaseSubscription_GetChannel(nint subscription)
    {
        try { return Utf8.Alloc(Library.BaseSubscription_GetChannel(subscription)); }
        catch (Exception e) { Fault("Varnex_BaseSubscription_GetChannel", e); return default; }
    }

    [UnmanagedCallersOnly]
    private static nint Varnex_SubscriptionInstance_SubscriptionInstance(nint instanceRef, delegate* unmanaged<nint, byte*, void> onEvent, byte* channel)
    {
        try { return Library.SubscriptionInstance_SubscriptionInstance(instanceRef, onEvent, Utf8.Read(channel)); }
        catch (Exception e) { Fault("Varnex_SubscriptionInstance_SubscriptionInstance", e); return default; }
    }

    [UnmanagedCallersOnly]
    private static void Varnex_SubscriptionInstance_Update(nint instance, byte* json)
    {
        try { Library.SubscriptionInstance_Update(instance, Utf8.Read(json)); }
        catch (Exception e) { Fault("Varnex_SubscriptionInstance_Update", e); }
    }

    [UnmanagedCallersOnly]
    private static byte* Varnex_SubscriptionInstance_GetChannel(nint instance)
    {
        try { return Utf8.Alloc(Library.SubscriptionInstance_GetChannel(instance)); }
        catch (Exception e) { Fault("Varnex_SubscriptionInstance_GetChannel", e); return default; }
    }

    [UnmanagedCallersOnly]
    private static void Varnex_SubscriptionInstance_Release(nint instance)
    {
        try { Library.SubscriptionInstance_Release(instance); }
        catch (Exception e) { Fault("Varnex_SubscriptionInstance_Release", e); }
    }

    [UnmanagedCallersOnly]
    private static nint Varnex_Plugins_Chat_Subscriptions_DiscoverPlayerRooms_Create(nint factory)
    {
        try { return Library.Plugins_Chat_Subscriptions_DiscoverPlayerRooms_Create(factory); }
        catch (Exception e) { Fault("Varnex_Plugins_Chat_Subscriptions_DiscoverPlayerRooms_Create", e); return default; }
    }

    [UnmanagedCallersOnly]
    private static void Varnex_Plugins_Chat_Subscriptions_DiscoverPlayerRoomsInstance_WatchSelf(nint instance)
    {
        try { Library.Plugins_Chat_Subscriptions_DiscoverPlayerRoomsInstance_WatchSelf(instance); }
        catch (Exception e) { Fault("Varnex_Plugins_Chat_Subscriptions_DiscoverPlayerRoomsInstance_WatchSelf", e); }
    }

    [UnmanagedCallersOnly]
    private static void Varnex_Plugins_Chat_Subscriptions_DiscoverPlayerRoomsInstance_OnRoomDiscovered_Register(nint owner, ulong id, delegate* unmanaged<ulong, byte*, byte*, int, void> callback, int callOnce)
    {
        try { Library.Plugins_Chat_Subscriptions_DiscoverPlayerRoomsInstance_OnRoomDiscovered_Register(owner, id, callback, callOnce != 0); }
        catch (Exception e) { Fault("Varnex_Plugins_Chat_Subscriptions_DiscoverPlayerRoomsInstance_OnRoomDiscovered_Register", e); }
    }

    [UnmanagedCallersOnly]
    private static void Varnex_Plugins_Chat_Subscriptions_DiscoverPlayerRoomsInstance_Release(nint instance)
    {
        try { Library.Plugins_Chat_Subscriptions_DiscoverPlayerRoomsInstance_Release(instance); }
        catch (Exception e) { Fault("Varnex_Plugins_Chat_Subscriptions_DiscoverPlayerRoomsInstance_Release", e); }
    }

    [UnmanagedCallersOnly]
    private static nint Varnex_Plugins_Chat_Subscriptions_WatchRoom_Create(nint factory)
    {
        try { return Library.Plugins_Chat_Subscriptions_WatchRoom_Create(factory); }
        catch (Exception e) { Fault("Varnex_Plugins_Chat_Subscriptions_WatchRoom_Create", e); return default; }
    }

    [UnmanagedCallersOnly]
    private static void Varnex_Plugins_Chat_Subscriptions_WatchRoomInstance_WatchRoom(nint instance, byte* roomId)
    {
        try { Library.Plugins_Chat_Subscriptions_WatchRoomInstance_WatchRoom(instance, Utf8.Read(roomId)); }
        catch (Exception e) { Fault("Varnex_Plugins_Chat_Subscriptions_WatchRoomInstance_WatchRoom", e); }
    }

    [UnmanagedCallersOnly]
    private static void Varnex_Plugins_Chat_Subscriptions_WatchRoomInstance_UnwatchRoom(nint instance, byte* roomId)
    {
        try { Library.Plugins_Chat_Subscriptions_WatchRoomInstance_UnwatchRoom(instance, Utf8.Read(roomId)); }
        catch (Exception e) { Fault("Varnex_Plugins_Chat_Subscriptions_WatchRoomInstance_UnwatchRoom", e); }
    }

    [UnmanagedCallersOnly]
    private static void Varnex_Plugins_Chat_Subscriptions_WatchRoomInstance_OnRoomMessageChange_Register(nint owner, ulong id, delegate* unmanaged<ulong, byte*, uint, byte*, double, byte*, int, void> callback, int callOnce)
    {
        try { Library.Plugins_Chat_Subscriptions_WatchRoomInstance_OnRoomMessageChange_Register(owner, id, callback, callOnce != 0); }
        catch (Exception e) { Fault("Varnex_Plugins_Chat_Subscriptions_WatchRoomInstance_OnRoomMessageChange_Register", e); }
    }

    [UnmanagedCallersOnly]
    private static void Varnex_Plugins_Chat_Subscriptions_WatchRoomInstance_Release(nint instance)
    {
        try { Library.Plugins_Chat_Subscriptions_WatchRoomInstance_Release(instance); }
        catch (Exception e) { Fault("Varnex_Plugins_Chat_Subscriptions_WatchRoomInstance_Release", e); }
    }
}
