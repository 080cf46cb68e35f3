/*
 * Drives the native manager: creation with its callbacks, start, per-update and pause or resume
 * notifications, release, and lookup of command, subscription and module handles.
 * Varnex_Manager_Manager hands over the callbacks and returns a handle, yet none of the other
 * methods takes that handle, so they act on whatever manager the native side holds. The lookups
 * all share one shape, a parameterless call returning nint, which is passed back without a check
 * for 0.
 */
using Varnex.Binding;

namespace Varnex;

public static unsafe partial class Native
{
    /// <summary>
    /// Field and export name must stay paired. Many entries below are called through the same
    /// parameterless pointer type, so a swapped name or field would still compile and simply return
    /// a different handle.
    /// </summary>
    private static readonly EntryPoint s_Manager_Manager = new("Varnex_Manager_Manager");
    private static readonly EntryPoint s_Manager_Release = new("Varnex_Manager_Release");
    private static readonly EntryPoint s_Manager_Start = new("Varnex_Manager_Start");
    private static readonly EntryPoint s_Manager_OnUpdate = new("Varnex_Manager_OnUpdate");
    private static readonly EntryPoint s_Manager_OnPause = new("Varnex_Manager_OnPause");
    private static readonly EntryPoint s_Manager_OnResume = new("Varnex_Manager_OnResume");
    private static readonly EntryPoint s_Manager_GetDeactivateCommand = new("Varnex_Manager_GetDeactivateCommand");
    private static readonly EntryPoint s_Manager_GetResetCommand = new("Varnex_Manager_GetResetCommand");
    private static readonly EntryPoint s_Manager_GetGetFriendsCommand = new("Varnex_Manager_GetGetFriendsCommand");
    private static readonly EntryPoint s_Manager_GetBuyCommand = new("Varnex_Manager_GetBuyCommand");
    private static readonly EntryPoint s_Manager_GetRefreshCommand = new("Varnex_Manager_GetRefreshCommand");
    private static readonly EntryPoint s_Manager_GetOpenSessionCommand = new("Varnex_Manager_GetOpenSessionCommand");
    private static readonly EntryPoint s_Manager_GetCloseSessionCommand = new("Varnex_Manager_GetCloseSessionCommand");
    private static readonly EntryPoint s_Manager_GetGetLeaderboardCommand = new("Varnex_Manager_GetGetLeaderboardCommand");
    private static readonly EntryPoint s_Manager_GetSubscribeCommand = new("Varnex_Manager_GetSubscribeCommand");
    private static readonly EntryPoint s_Manager_GetUnsubscribeCommand = new("Varnex_Manager_GetUnsubscribeCommand");
    private static readonly EntryPoint s_Manager_Plugins_Chat_GetRoomListCommand = new("Varnex_Manager_Plugins_Chat_GetRoomListCommand");
    private static readonly EntryPoint s_Manager_Plugins_Chat_GetDiscoverPlayerRoomsSubscription = new("Varnex_Manager_Plugins_Chat_GetDiscoverPlayerRoomsSubscription");
    private static readonly EntryPoint s_Manager_Plugins_Chat_GetWatchRoomSubscription = new("Varnex_Manager_Plugins_Chat_GetWatchRoomSubscription");
    private static readonly EntryPoint s_Manager_GetLeaderboardModule = new("Varnex_Manager_GetLeaderboardModule");
    private static readonly EntryPoint s_Manager_GetOfferModule = new("Varnex_Manager_GetOfferModule");
    private static readonly EntryPoint s_Manager_GetRewardModule = new("Varnex_Manager_GetRewardModule");
    private static readonly EntryPoint s_Manager_GetWarningModule = new("Varnex_Manager_GetWarningModule");

    /// <summary>
    /// The callbacks are raw unmanaged pointers that this method neither stores nor roots. Their
    /// targets must remain callable while native code holds them, and a managed exception must not
    /// escape from one into native code.
    /// </summary>
    public static nint Varnex_Manager_Manager(delegate* unmanaged<byte*, int, void> onDataUpdate, delegate* unmanaged<void> onActiveAnotherPlayer, delegate* unmanaged<nint, void> onStart, delegate* unmanaged<nint, void> onBeforeSend, delegate* unmanaged<nint, int, void> onDLCUpdate, delegate* unmanaged<void> onLogsRequest)
    {
        // The pointer type lists the six callback types in parameter order, followed by nint as
        // the return type. Changing one callback's signature means changing it both here and in
        // the parameter list.
        var fn = (delegate* unmanaged<delegate* unmanaged<byte*, int, void>, delegate* unmanaged<void>, delegate* unmanaged<nint, void>, delegate* unmanaged<nint, void>, delegate* unmanaged<nint, int, void>, delegate* unmanaged<void>, nint>)s_Manager_Manager.Address;
        // Order matters and the compiler catches only some mistakes: onStart and onBeforeSend have
        // the same type, as do onActiveAnotherPlayer and onLogsRequest, so swapping either pair
        // would compile and misroute the calls.
        return fn(onDataUpdate, onActiveAnotherPlayer, onStart, onBeforeSend, onDLCUpdate, onLogsRequest);
    }

    /// <summary>
    /// Takes no handle, but returns one nint from the native side unchanged.
    /// </summary>
    public static nint Varnex_Manager_Release()
    {
        var fn = (delegate* unmanaged<nint>)s_Manager_Release.Address;
        return fn();
    }

    /// <summary>
    /// The server handle is forwarded unchecked. Varnex_Server_Server returns 0 when its address
    /// text is refused, so callers should test for that before starting.
    /// </summary>
    public static bool Varnex_Manager_Start(nint server)
    {
        var fn = (delegate* unmanaged<nint, int>)s_Manager_Start.Address;
        // The native int result is reduced to a bool: 0 is false and anything else is true, so a
        // more detailed value would be lost here.
        return fn(server) != 0;
    }

    /// <summary>
    /// The argument is a float named in seconds, unlike the timeouts elsewhere in this class, which
    /// are whole milliseconds. A 16 ms step is passed as 0.016.
    /// </summary>
    public static void Varnex_Manager_OnUpdate(float seconds)
    {
        var fn = (delegate* unmanaged<float, void>)s_Manager_OnUpdate.Address;
        fn(seconds);
    }

    public static void Varnex_Manager_OnPause()
    {
        var fn = (delegate* unmanaged<void>)s_Manager_OnPause.Address;
        fn();
    }

    public static void Varnex_Manager_OnResume()
    {
        var fn = (delegate* unmanaged<void>)s_Manager_OnResume.Address;
        fn();
    }

    /// <summary>
    /// Like the other lookups below, this asks the native side again on each call and caches
    /// nothing in managed code.
    /// </summary>
    public static nint Varnex_Manager_GetDeactivateCommand()
    {
        var fn = (delegate* unmanaged<nint>)s_Manager_GetDeactivateCommand.Address;
        return fn();
    }

    public static nint Varnex_Manager_GetResetCommand()
    {
        var fn = (delegate* unmanaged<nint>)s_Manager_GetResetCommand.Address;
        return fn();
    }

    /// <summary>
    /// The doubled Get is part of the export name: the outer one is the lookup and the inner one
    /// belongs to the command. The name string has to keep it.
    /// </summary>
    public static nint Varnex_Manager_GetGetFriendsCommand()
    {
        var fn = (delegate* unmanaged<nint>)s_Manager_GetGetFriendsCommand.Address;
        return fn();
    }

    public static nint Varnex_Manager_GetBuyCommand()
    {
        var fn = (delegate* unmanaged<nint>)s_Manager_GetBuyCommand.Address;
        return fn();
    }

    public static nint Varnex_Manager_GetRefreshCommand()
    {
        var fn = (delegate* unmanaged<nint>)s_Manager_GetRefreshCommand.Address;
        return fn();
    }

    public static nint Varnex_Manager_GetOpenSessionCommand()
    {
        var fn = (delegate* unmanaged<nint>)s_Manager_GetOpenSessionCommand.Address;
        return fn();
    }

    public static nint Varnex_Manager_GetCloseSessionCommand()
    {
        var fn = (delegate* unmanaged<nint>)s_Manager_GetCloseSessionCommand.Address;
        return fn();
    }

    /// <summary>
    /// Returns a command handle, whereas Varnex_Manager_GetLeaderboardModule returns a module
    /// handle. Both are nint, so the compiler cannot tell them apart.
    /// </summary>
    public static nint Varnex_Manager_GetGetLeaderboardCommand()
    {
        var fn = (delegate* unmanaged<nint>)s_Manager_GetGetLeaderboardCommand.Address;
        return fn();
    }

    public static nint Varnex_Manager_GetSubscribeCommand()
    {
        var fn = (delegate* unmanaged<nint>)s_Manager_GetSubscribeCommand.Address;
        return fn();
    }

    public static nint Varnex_Manager_GetUnsubscribeCommand()
    {
        var fn = (delegate* unmanaged<nint>)s_Manager_GetUnsubscribeCommand.Address;
        return fn();
    }

    /// <summary>
    /// Plugins_Chat is part of the flat export name; the call itself has the same parameterless
    /// shape as the lookups above.
    /// </summary>
    public static nint Varnex_Manager_Plugins_Chat_GetRoomListCommand()
    {
        var fn = (delegate* unmanaged<nint>)s_Manager_Plugins_Chat_GetRoomListCommand.Address;
        return fn();
    }

    public static nint Varnex_Manager_Plugins_Chat_GetDiscoverPlayerRoomsSubscription()
    {
        var fn = (delegate* unmanaged<nint>)s_Manager_Plugins_Chat_GetDiscoverPlayerRoomsSubscription.Address;
        return fn();
    }

    public static nint Varnex_Manager_Plugins_Chat_GetWatchRoomSubscription()
    {
        var fn = (delegate* unmanaged<nint>)s_Manager_Plugins_Chat_GetWatchRoomSubscription.Address;
        return fn();
    }

    /// <summary>
    /// Module handles are a separate kind from the command handles above, though the type does not
    /// show it. Varnex_FactoryDataModule_GetFactory is the method in this class that accepts a
    /// module.
    /// </summary>
    public static nint Varnex_Manager_GetLeaderboardModule()
    {
        var fn = (delegate* unmanaged<nint>)s_Manager_GetLeaderboardModule.Address;
        return fn();
    }

    public static nint Varnex_Manager_GetOfferModule()
    {
        var fn = (delegate* unmanaged<nint>)s_Manager_GetOfferModule.Address;
        return fn();
    }

    public static nint Varnex_Manager_GetRewardModule()
    {
        var fn = (delegate* unmanaged<nint>)s_Manager_GetRewardModule.Address;
        return fn();
    }

    public static nint Varnex_Manager_GetWarningModule()
    {
        var fn = (delegate* unmanaged<nint>)s_Manager_GetWarningModule.Address;
        return fn();
    }
}
