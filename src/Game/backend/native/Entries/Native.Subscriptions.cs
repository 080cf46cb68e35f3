/*
 * Calls the library's functions for subscription factories, subscription instances and the two
 * chat subscriptions. Each wrapper casts the address of its own EntryPoint to an unmanaged
 * function pointer and calls through it, so that cast alone fixes the native signature. String
 * arguments go through Utf8Arg, and a refused string ends the wrapper before the native call, with
 * 0 as the result where a handle is expected. Handles are plain nint values, and the classes that
 * hold them swap theirs for 0 on release, so the release wrappers can be called with 0.
 */
using Varnex.Binding;

namespace Varnex;

public static unsafe partial class Native
{
    /// <summary>
    /// The string names the library's function; the compiler checks neither this name nor the
    /// signature cast onto its address, so both must be kept in step with the library by hand.
    /// </summary>
    private static readonly EntryPoint s_BaseSubscription_BaseSubscription = new("Varnex_BaseSubscription_BaseSubscription");
    private static readonly EntryPoint s_BaseSubscription_GetChannel = new("Varnex_BaseSubscription_GetChannel");
    private static readonly EntryPoint s_SubscriptionInstance_SubscriptionInstance = new("Varnex_SubscriptionInstance_SubscriptionInstance");
    private static readonly EntryPoint s_SubscriptionInstance_Update = new("Varnex_SubscriptionInstance_Update");
    private static readonly EntryPoint s_SubscriptionInstance_GetChannel = new("Varnex_SubscriptionInstance_GetChannel");
    private static readonly EntryPoint s_SubscriptionInstance_Release = new("Varnex_SubscriptionInstance_Release");
    private static readonly EntryPoint s_Plugins_Chat_Subscriptions_DiscoverPlayerRooms_Create = new("Varnex_Plugins_Chat_Subscriptions_DiscoverPlayerRooms_Create");
    private static readonly EntryPoint s_Plugins_Chat_Subscriptions_DiscoverPlayerRoomsInstance_WatchSelf = new("Varnex_Plugins_Chat_Subscriptions_DiscoverPlayerRoomsInstance_WatchSelf");
    private static readonly EntryPoint s_Plugins_Chat_Subscriptions_DiscoverPlayerRoomsInstance_OnRoomDiscovered_Register = new("Varnex_Plugins_Chat_Subscriptions_DiscoverPlayerRoomsInstance_OnRoomDiscovered_Register");
    private static readonly EntryPoint s_Plugins_Chat_Subscriptions_DiscoverPlayerRoomsInstance_Release = new("Varnex_Plugins_Chat_Subscriptions_DiscoverPlayerRoomsInstance_Release");
    private static readonly EntryPoint s_Plugins_Chat_Subscriptions_WatchRoom_Create = new("Varnex_Plugins_Chat_Subscriptions_WatchRoom_Create");
    private static readonly EntryPoint s_Plugins_Chat_Subscriptions_WatchRoomInstance_WatchRoom = new("Varnex_Plugins_Chat_Subscriptions_WatchRoomInstance_WatchRoom");
    private static readonly EntryPoint s_Plugins_Chat_Subscriptions_WatchRoomInstance_UnwatchRoom = new("Varnex_Plugins_Chat_Subscriptions_WatchRoomInstance_UnwatchRoom");
    private static readonly EntryPoint s_Plugins_Chat_Subscriptions_WatchRoomInstance_OnRoomMessageChange_Register = new("Varnex_Plugins_Chat_Subscriptions_WatchRoomInstance_OnRoomMessageChange_Register");
    private static readonly EntryPoint s_Plugins_Chat_Subscriptions_WatchRoomInstance_Release = new("Varnex_Plugins_Chat_Subscriptions_WatchRoomInstance_Release");

    /// <summary>
    /// A refused channel yields handle 0 rather than an exception, and BaseSubscription then stores
    /// that 0 as its handle.
    /// </summary>
    public static nint Varnex_BaseSubscription_BaseSubscription(string? channel)
    {
        var fn = (delegate* unmanaged<byte*, nint>)s_BaseSubscription_BaseSubscription.Address;
        // The buffer lies in this method's stack frame, so the pointer is good only until the
        // method returns; the using puts disposal after the native call.
        using var channelText = new Utf8Arg(channel, stackalloc byte[Utf8Arg.StackSize], s_BaseSubscription_BaseSubscription);
        if (channelText.Refused)
        {
            return 0;
        }
        return fn(channelText.Pointer);
    }

    public static string? Varnex_BaseSubscription_GetChannel(nint subscription)
    {
        var fn = (delegate* unmanaged<nint, byte*>)s_BaseSubscription_GetChannel.Address;
        return Utf8Text.Take(fn(subscription));
    }

    /// <summary>
    /// The instanceRef is the number ISubscriptionInstance got from Instances.Alloc, not an object
    /// address; it comes back as the first argument of onEvent, where SOnEvent looks the instance
    /// up. The number must therefore exist before this call.
    /// </summary>
    public static nint Varnex_SubscriptionInstance_SubscriptionInstance(nint instanceRef, delegate* unmanaged<nint, byte*, void> onEvent, string? channel)
    {
        var fn = (delegate* unmanaged<nint, delegate* unmanaged<nint, byte*, void>, byte*, nint>)s_SubscriptionInstance_SubscriptionInstance.Address;
        using var channelText = new Utf8Arg(channel, stackalloc byte[Utf8Arg.StackSize], s_SubscriptionInstance_SubscriptionInstance);
        // Returning 0 does not trigger the catch in the ISubscriptionInstance constructor, so the
        // instance keeps its number until Release.
        if (channelText.Refused)
        {
            return 0;
        }
        return fn(instanceRef, onEvent, channelText.Pointer);
    }

    /// <summary>
    /// The json is the serialized arguments from ISubscriptionInstance.Update. Refused text means
    /// no update is sent, and the void result does not tell the caller.
    /// </summary>
    public static void Varnex_SubscriptionInstance_Update(nint instance, string? json)
    {
        var fn = (delegate* unmanaged<nint, byte*, void>)s_SubscriptionInstance_Update.Address;
        using var jsonText = new Utf8Arg(json, stackalloc byte[Utf8Arg.StackSize], s_SubscriptionInstance_Update);
        if (jsonText.Refused)
        {
            return;
        }
        fn(instance, jsonText.Pointer);
    }

    public static string? Varnex_SubscriptionInstance_GetChannel(nint instance)
    {
        var fn = (delegate* unmanaged<nint, byte*>)s_SubscriptionInstance_GetChannel.Address;
        return Utf8Text.Take(fn(instance));
    }

    /// <summary>
    /// Receives 0 on a repeated release, and also when a chat instance has already released through
    /// its own entry point and the base finalizer runs afterwards.
    /// </summary>
    public static void Varnex_SubscriptionInstance_Release(nint instance)
    {
        var fn = (delegate* unmanaged<nint, void>)s_SubscriptionInstance_Release.Address;
        fn(instance);
    }

    /// <summary>
    /// Takes the factory's handle and returns that of a new instance, which
    /// DiscoverPlayerRoomsInstance wraps and later ends through its own release function, not the
    /// general one.
    /// </summary>
    public static nint Varnex_Plugins_Chat_Subscriptions_DiscoverPlayerRooms_Create(nint factory)
    {
        var fn = (delegate* unmanaged<nint, nint>)s_Plugins_Chat_Subscriptions_DiscoverPlayerRooms_Create.Address;
        return fn(factory);
    }

    public static void Varnex_Plugins_Chat_Subscriptions_DiscoverPlayerRoomsInstance_WatchSelf(nint instance)
    {
        var fn = (delegate* unmanaged<nint, void>)s_Plugins_Chat_Subscriptions_DiscoverPlayerRoomsInstance_WatchSelf.Address;
        fn(instance);
    }

    public static void Varnex_Plugins_Chat_Subscriptions_DiscoverPlayerRoomsInstance_OnRoomDiscovered_Register(nint owner, ulong id, delegate* unmanaged<ulong, byte*, byte*, int, void> callback, bool callOnce)
    {
        var fn = (delegate* unmanaged<nint, ulong, delegate* unmanaged<ulong, byte*, byte*, int, void>, int, void>)s_Plugins_Chat_Subscriptions_DiscoverPlayerRoomsInstance_OnRoomDiscovered_Register.Address;
        // The native parameter is a four-byte int while a C# bool is one byte, so true is sent as
        // 1 and false as 0.
        fn(owner, id, callback, callOnce ? 1 : 0);
    }

    public static void Varnex_Plugins_Chat_Subscriptions_DiscoverPlayerRoomsInstance_Release(nint instance)
    {
        var fn = (delegate* unmanaged<nint, void>)s_Plugins_Chat_Subscriptions_DiscoverPlayerRoomsInstance_Release.Address;
        fn(instance);
    }

    public static nint Varnex_Plugins_Chat_Subscriptions_WatchRoom_Create(nint factory)
    {
        var fn = (delegate* unmanaged<nint, nint>)s_Plugins_Chat_Subscriptions_WatchRoom_Create.Address;
        return fn(factory);
    }

    /// <summary>
    /// Instance and room are separate arguments, so one instance can be called again with another
    /// roomId to watch several rooms.
    /// </summary>
    public static void Varnex_Plugins_Chat_Subscriptions_WatchRoomInstance_WatchRoom(nint instance, string? roomId)
    {
        var fn = (delegate* unmanaged<nint, byte*, void>)s_Plugins_Chat_Subscriptions_WatchRoomInstance_WatchRoom.Address;
        using var roomIdText = new Utf8Arg(roomId, stackalloc byte[Utf8Arg.StackSize], s_Plugins_Chat_Subscriptions_WatchRoomInstance_WatchRoom);
        // A refused roomId leaves the instance's set of watched rooms as it was, with nothing
        // returned to say so.
        if (roomIdText.Refused)
        {
            return;
        }
        fn(instance, roomIdText.Pointer);
    }

    /// <summary>
    /// Takes the same arguments as the WatchRoom wrapper and differs only in the entry point, which
    /// must be the same one in the cast and in Utf8Arg.
    /// </summary>
    public static void Varnex_Plugins_Chat_Subscriptions_WatchRoomInstance_UnwatchRoom(nint instance, string? roomId)
    {
        var fn = (delegate* unmanaged<nint, byte*, void>)s_Plugins_Chat_Subscriptions_WatchRoomInstance_UnwatchRoom.Address;
        using var roomIdText = new Utf8Arg(roomId, stackalloc byte[Utf8Arg.StackSize], s_Plugins_Chat_Subscriptions_WatchRoomInstance_UnwatchRoom);
        if (roomIdText.Refused)
        {
            return;
        }
        fn(instance, roomIdText.Pointer);
    }

    /// <summary>
    /// The callback's type is written both in the parameter list and inside the cast. A change to
    /// the order or width of its arguments must be made in both, and in the function whose address
    /// is passed, or the arguments are misread.
    /// </summary>
    public static void Varnex_Plugins_Chat_Subscriptions_WatchRoomInstance_OnRoomMessageChange_Register(nint owner, ulong id, delegate* unmanaged<ulong, byte*, uint, byte*, double, byte*, int, void> callback, bool callOnce)
    {
        var fn = (delegate* unmanaged<nint, ulong, delegate* unmanaged<ulong, byte*, uint, byte*, double, byte*, int, void>, int, void>)s_Plugins_Chat_Subscriptions_WatchRoomInstance_OnRoomMessageChange_Register.Address;
        fn(owner, id, callback, callOnce ? 1 : 0);
    }

    public static void Varnex_Plugins_Chat_Subscriptions_WatchRoomInstance_Release(nint instance)
    {
        var fn = (delegate* unmanaged<nint, void>)s_Plugins_Chat_Subscriptions_WatchRoomInstance_Release.Address;
        fn(instance);
    }
}
