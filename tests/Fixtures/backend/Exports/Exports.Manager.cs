using System.Runtime.InteropServices;
using Fennick.TestFixtures.Backend;

namespace Varnex.Abi;

internal static unsafe partial class Exports
{
    [UnmanagedCallersOnly]
    private static nint Varnex_Manager_Manager(delegate* unmanaged<byte*, int, void> onDataUpdate, delegate* unmanaged<void> onActiveAnotherPlayer, delegate* unmanaged<nint, void> onStart, delegate* unmanaged<nint, void> onBeforeSend, delegate* unmanaged<nint, int, void> onDLCUpdate, delegate* unmanaged<void> onLogsRequest)
        => Enter("Varnex_Manager_Manager", [(nint)onDataUpdate, (nint)onActiveAnotherPlayer, (nint)onStart, (nint)onBeforeSend, (nint)onDLCUpdate, (nint)onLogsRequest]).ToHandle();

    [UnmanagedCallersOnly]
    private static nint Varnex_Manager_Release()
        => Enter("Varnex_Manager_Release", []).ToHandle();

    [UnmanagedCallersOnly]
    private static int Varnex_Manager_Start(nint server)
        => Enter("Varnex_Manager_Start", [server]).ToBool();

    [UnmanagedCallersOnly]
    private static void Varnex_Manager_OnUpdate(float seconds)
        => Enter("Varnex_Manager_OnUpdate", [seconds]);

    [UnmanagedCallersOnly]
    private static void Varnex_Manager_OnPause()
        => Enter("Varnex_Manager_OnPause", []);

    [UnmanagedCallersOnly]
    private static void Varnex_Manager_OnResume()
        => Enter("Varnex_Manager_OnResume", []);

    [UnmanagedCallersOnly]
    private static nint Varnex_Manager_GetDeactivateCommand()
        => Enter("Varnex_Manager_GetDeactivateCommand", []).ToHandle();

    [UnmanagedCallersOnly]
    private static nint Varnex_Manager_GetResetCommand()
        => Enter("Varnex_Manager_GetResetCommand", []).ToHandle();

    [UnmanagedCallersOnly]
    private static nint Varnex_Manager_GetGetFriendsCommand()
        => Enter("Varnex_Manager_GetGetFriendsCommand", []).ToHandle();

    [UnmanagedCallersOnly]
    private static nint Varnex_Manager_GetBuyCommand()
        => Enter("Varnex_Manager_GetBuyCommand", []).ToHandle();

    [UnmanagedCallersOnly]
    private static nint Varnex_Manager_GetRefreshCommand()
        => Enter("Varnex_Manager_GetRefreshCommand", []).ToHandle();

    [UnmanagedCallersOnly]
    private static nint Varnex_Manager_GetOpenSessionCommand()
        => Enter("Varnex_Manager_GetOpenSessionCommand", []).ToHandle();

    [UnmanagedCallersOnly]
    private static nint Varnex_Manager_GetCloseSessionCommand()
        => Enter("Varnex_Manager_GetCloseSessionCommand", []).ToHandle();

    [UnmanagedCallersOnly]
    private static nint Varnex_Manager_GetGetLeaderboardCommand()
        => Enter("Varnex_Manager_GetGetLeaderboardCommand", []).ToHandle();

    [UnmanagedCallersOnly]
    private static nint Varnex_Manager_GetSubscribeCommand()
        => Enter("Varnex_Manager_GetSubscribeCommand", []).ToHandle();

    [UnmanagedCallersOnly]
    private static nint Varnex_Manager_GetUnsubscribeCommand()
        => Enter("Varnex_Manager_GetUnsubscribeCommand", []).ToHandle();

    [UnmanagedCallersOnly]
    private static nint Varnex_Manager_Plugins_Chat_GetRoomListCommand()
        => Enter("Varnex_Manager_Plugins_Chat_GetRoomListCommand", []).ToHandle();

    [UnmanagedCallersOnly]
    private static nint Varnex_Manager_Plugins_Chat_GetDiscoverPlayerRoomsSubscription()
        => Enter("Varnex_Manager_Plugins_Chat_GetDiscoverPlayerRoomsSubscription", []).ToHandle();

    [UnmanagedCallersOnly]
    private static nint Varnex_Manager_Plugins_Chat_GetWatchRoomSubscription()
        => Enter("Varnex_Manager_Plugins_Chat_GetWatchRoomSubscription", []).ToHandle();

    [UnmanagedCallersOnly]
    private static nint Varnex_Manager_GetLeaderboardModule()
        => Enter("Varnex_Manager_GetLeaderboardModule", []).ToHandle();

    [UnmanagedCallersOnly]
    private static nint Varnex_Manager_GetOfferModule()
        => Enter("Varnex_Manager_GetOfferModule", []).ToHandle();

    [UnmanagedCallersOnly]
    private static nint Varnex_Manager_GetRewardModule()
        => Enter("Varnex_Manager_GetRewardModule", []).ToHandle();

    [UnmanagedCallersOnly]
    private static nint Varnex_Manager_GetWarningModule()
        => Enter("Varnex_Manager_GetWarningModule", []).ToHandle();
}
