using System.Runtime.InteropServices;

namespace Varnex.Local.Boundary;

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

    private static void AddManager(Dictionary<string, nint> table)
    {
        table["Varnex_Manager_Manager"] = (nint)(delegate* unmanaged<delegate* unmanaged<byte*, int, void>, delegate* unmanaged<void>, delegate* unmanaged<nint, void>, delegate* unmanaged<nint, void>, delegate* unmanaged<nint, int, void>, delegate* unmanaged<void>, nint>)&Varnex_Manager_Manager;
        table["Varnex_Manager_Release"] = (nint)(delegate* unmanaged<nint>)&Varnex_Manager_Release;
        table["Varnex_Manager_Start"] = (nint)(delegate* unmanaged<nint, int>)&Varnex_Manager_Start;
        table["Varnex_Manager_OnUpdate"] = (nint)(delegate* unmanaged<float, void>)&Varnex_Manager_OnUpdate;
        table["Varnex_Manager_OnPause"] = (nint)(delegate* unmanaged<void>)&Varnex_Manager_OnPause;
        table["Varnex_Manager_OnResume"] = (nint)(delegate* unmanaged<void>)&Varnex_Manager_OnResume;
        table["Varnex_Manager_GetDeactivateCommand"] = (nint)(delegate* unmanaged<nint>)&Varnex_Manager_GetDeactivateCommand;
        table["Varnex_Manager_GetResetCommand"] = (nint)(delegate* unmanaged<nint>)&Varnex_Manager_GetResetCommand;
        table["Varnex_Manager_GetGetFriendsCommand"] = (nint)(delegate* unmanaged<nint>)&Varnex_Manager_GetGetFriendsCommand;
        table["Varnex_Manager_GetBuyCommand"] = (nint)(delegate* unmanaged<nint>)&Varnex_Manager_GetBuyCommand;
        table["Varnex_Manager_GetRefreshCommand"] = (nint)(delegate* unmanaged<nint>)&Varnex_Manager_GetRefreshCommand;
        table["Varnex_Manager_GetOpenSessionCommand"] = (nint)(delegate* unmanaged<nint>)&Varnex_Manager_GetOpenSessionCommand;
        table["Varnex_Manager_GetCloseSessionCommand"] = (nint)(delegate* unmanaged<nint>)&Varnex_Manager_GetCloseSessionCommand;
        table["Varnex_Manager_GetGetLeaderboardCommand"] = (nint)(delegate* unmanaged<nint>)&Varnex_Manager_GetGetLeaderboardCommand;
        table["Varnex_Manager_GetSubscribeCommand"] = (nint)(delegate* unmanaged<nint>)&Varnex_Manager_GetSubscribeCommand;
        table["Varnex_Manager_GetUnsubscribeCommand"] = (nint)(delegate* unmanaged<nint>)&Varnex_Manager_GetUnsubscribeCommand;
        table["Varnex_Manager_Plugins_Chat_GetRoomListCommand"] = (nint)(delegate* unmanaged<nint>)&Varnex_Manager_Plugins_Chat_GetRoomListCommand;
        table["Varnex_Manager_Plugins_Chat_GetDiscoverPlayerRoomsSubscription"] = (nint)(delegate* unmanaged<nint>)&Varnex_Manager_Plugins_Chat_GetDiscoverPlayerRoomsSubscription;
        table["Varnex_Manager_Plugins_Chat_GetWatchRoomSubscription"] = (nint)(delegate* unmanaged<nint>)&Varnex_Manager_Plugins_Chat_GetWatchRoomSubscription;
        table["Varnex_Manager_GetLeaderboardModule"] = (nint)(delegate* unmanaged<nint>)&Varnex_Manager_GetLeaderboardModule;
        table["Varnex_Manager_GetOfferModule"] = (nint)(delegate* unmanaged<nint>)&Varnex_Manager_GetOfferModule;
        table["Varnex_Manager_GetRewardModule"] = (nint)(delegate* unmanaged<nint>)&Varnex_Manager_GetRewardModule;
        table["Varnex_Manager_GetWarningModule"] = (nint)(delegate* unmanaged<nint>)&Varnex_Manager_GetWarningModule;
    }
}
