using System.Runtime.InteropServices;
using Varnex.Local.Boundary;

namespace Varnex.Abi;

internal static unsafe partial class Exports
{
    [UnmanagedCallersOnly]
    private static nint Varnex_Manager_Manager(delegate* unmanaged<byte*, int, void> onDataUpdate, delegate* unmanaged<void> onActiveAnotherPlayer, delegate* unmanaged<nint, void> onStart, delegate* unmanaged<nint, void> onBeforeSend, delegate* unmanaged<nint, int, void> onDLCUpdate, delegate* unmanaged<void> onLogsRequest)
    {
        try { return Library.Manager_Manager(onDataUpdate, onActiveAnotherPlayer, onStart, onBeforeSend, onDLCUpdate, onLogsRequest); }
        catch (Exception e) { Fault("Varnex_Manager_Manager", e); return default; }
    }

    [UnmanagedCallersOnly]
    private static nint Varnex_Manager_Release()
    {
        try { return Library.Manager_Release(); }
        catch (Exception e) { Fault("Varnex_Manager_Release", e); return default; }
    }

    [UnmanagedCallersOnly]
    private static int Varnex_Manager_Start(nint server)
    {
        try { return Library.Manager_Start(server) ? 1 : 0; }
        catch (Exception e) { Fault("Varnex_Manager_Start", e); return default; }
    }

    [UnmanagedCallersOnly]
    private static void Varnex_Manager_OnUpdate(float seconds)
    {
        try { Library.Manager_OnUpdate(seconds); }
        catch (Exception e) { Fault("Varnex_Manager_OnUpdate", e); }
    }

    [UnmanagedCallersOnly]
    private static void Varnex_Manager_OnPause()
    {
        try { Library.Manager_OnPause(); }
        catch (Exception e) { Fault("Varnex_Manager_OnPause", e); }
    }

    [UnmanagedCallersOnly]
    private static void Varnex_Manager_OnResume()
    {
        try { Library.Manager_OnResume(); }
        catch (Exception e) { Fault("Varnex_Manager_OnResume", e); }
    }

    [UnmanagedCallersOnly]
    private static nint Varnex_Manager_GetDeactivateCommand()
    {
        try { return Library.Manager_GetDeactivateCommand(); }
        catch (Exception e) { Fault("Varnex_Manager_GetDeactivateCommand", e); return default; }
    }

    [UnmanagedCallersOnly]
    private static nint Varnex_Manager_GetResetCommand()
    {
        try { return Library.Manager_GetResetCommand(); }
        catch (Exception e) { Fault("Varnex_Manager_GetResetCommand", e); return default; }
    }

    [UnmanagedCallersOnly]
    private static nint Varnex_Manager_GetGetFriendsCommand()
    {
        try { return Library.Manager_GetGetFriendsCommand(); }
        catch (Exception e) { Fault("Varnex_Manager_GetGetFriendsCommand", e); return default; }
    }

    [UnmanagedCallersOnly]
    private static nint Varnex_Manager_GetBuyCommand()
    {
        try { return Library.Manager_GetBuyCommand(); }
        catch (Exception e) { Fault("Varnex_Manager_GetBuyCommand", e); return default; }
    }

    [UnmanagedCallersOnly]
    private static nint Varnex_Manager_GetRefreshCommand()
    {
        try { return Library.Manager_GetRefreshCommand(); }
        catch (Exception e) { Fault("Varnex_Manager_GetRefreshCommand", e); return default; }
    }

    [UnmanagedCallersOnly]
    private static nint Varnex_Manager_GetOpenSessionCommand()
    {
        try { return Library.Manager_GetOpenSessionCommand(); }
        catch (Exception e) { Fault("Varnex_Manager_GetOpenSessionCommand", e); return default; }
    }

    [UnmanagedCallersOnly]
    private static nint Varnex_Manager_GetCloseSessionCommand()
    {
        try { return Library.Manager_GetCloseSessionCommand(); }
        catch (Exception e) { Fault("Varnex_Manager_GetCloseSessionCommand", e); return default; }
    }

    [UnmanagedCallersOnly]
    private static nint Varnex_Manager_GetGetLeaderboardCommand()
    {
        try { return Library.Manager_GetGetLeaderboardCommand(); }
        catch (Exception e) { Fault("Varnex_Manager_GetGetLeaderboardCommand", e); return default; }
    }

    [UnmanagedCallersOnly]
    private static nint Varnex_Manager_GetSubscribeCommand()
    {
        try { return Library.Manager_GetSubscribeCommand(); }
        catch (Exception e) { Fault("Varnex_Manager_GetSubscribeCommand", e); return default; }
    }

    [UnmanagedCallersOnly]
    private static nint Varnex_Manager_GetUnsubscribeCommand()
    {
        try { return Library.Manager_GetUnsubscribeCommand(); }
        catch (Exception e) { Fault("Varnex_Manager_GetUnsubscribeCommand", e); return default; }
    }

    [UnmanagedCallersOnly]
    private static nint Varnex_Manager_Plugins_Chat_GetRoomListCommand()
    {
        try { return Library.Manager_Plugins_Chat_GetRoomListCommand(); }
        catch (Exception e) { Fault("Varnex_Manager_Plugins_Chat_GetRoomListCommand", e); return default; }
    }

    [UnmanagedCallersOnly]
    private static nint Varnex_Manager_Plugins_Chat_GetDiscoverPlayerRoomsSubscription()
    {
        try { return Library.Manager_Plugins_Chat_GetDiscoverPlayerRoomsSubscription(); }
        catch (Exception e) { Fault("Varnex_Manager_Plugins_Chat_GetDiscoverPlayerRoomsSubscription", e); return default; }
    }

    [UnmanagedCallersOnly]
    private static nint Varnex_Manager_Plugins_Chat_GetWatchRoomSubscription()
    {
        try { return Library.Manager_Plugins_Chat_GetWatchRoomSubscription(); }
        catch (Exception e) { Fault("Varnex_Manager_Plugins_Chat_GetWatchRoomSubscription", e); return default; }
    }

    [UnmanagedCallersOnly]
    private static nint Varnex_Manager_GetLeaderboardModule()
    {
        try { return Library.Manager_GetLeaderboardModule(); }
        catch (Exception e) { Fault("Varnex_Manager_GetLeaderboardModule", e); return default; }
    }

    [UnmanagedCallersOnly]
    private static nint Varnex_Manager_GetOfferModule()
    {
        try { return Library.Manager_GetOfferModule(); }
        catch (Exception e) { Fault("Varnex_Manager_GetOfferModule", e); return default; }
    }

    [UnmanagedCallersOnly]
    private static nint Varnex_Manager_GetRewardModule()
    {
        try { return Library.Manager_GetRewardModule(); }
        catch (Exception e) { Fault("Varnex_Manager_GetRewardModule", e); return default; }
    }

    [UnmanagedCallersOnly]
    private static nint Varnex_Manager_GetWarningModule()
    {
        try { return Library.Manager_GetWarningModule(); }
        catch (Exception e) { Fault("Varnex_Manager_GetWarningModule", e); return default; }
    }
}
