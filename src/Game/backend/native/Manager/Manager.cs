using Fennick.Backend;
using Varnex.Binding;
using Varnex.Commands;
using Varnex.Context;
using Varnex.Plugins.Chat.Commands;
using Varnex.Plugins.Chat.Subscriptions;
using Varnex.Utils;

namespace Varnex;

/// <summary>
/// The library's one manager, bound to the record type of the player document. It owns the library manager,
/// hands every manager callback to the one listener (the document already read from JSON, on the pump thread)
/// and gives out the built-in commands, the chat factories and the data modules.
/// </summary>
public class Manager<Data> : Object where Data : class
{
    private static volatile ManagerListener<Data>? s_listener;

    public Manager(ManagerListener<Data>? listener) : base(0)
    {
        nativeRef = ManagerCallbacks.Create();
        s_listener = listener;
        ManagerCallbacks.Install(Sink.Instance);
    }

    ~Manager() => Finalizing.Quietly(Release);

    /// <summary>The listener of every manager of this document type: the one given to the manager made last.</summary>
    public static ManagerListener<Data>? listener => s_listener;

    public bool Start(Server server)
    {
        ArgumentNullException.ThrowIfNull(server);
        return Native.Varnex_Manager_Start(server.GetRef());
    }

    public void OnUpdate(float seconds) => Native.Varnex_Manager_OnUpdate(seconds);

    public void OnPause() => Native.Varnex_Manager_OnPause();

    public void OnResume() => Native.Varnex_Manager_OnResume();

    /// <summary>Ends the library manager; only the first call reaches the library.</summary>
    public void Release()
    {
        if (Interlocked.Exchange(ref nativeRef, 0) != 0)
        {
            Native.Varnex_Manager_Release();
        }
    }

    public Reset GetResetCommand() => new(Native.Varnex_Manager_GetResetCommand());

    public GetFriends GetGetFriendsCommand() => new(Native.Varnex_Manager_GetGetFriendsCommand());

    public Buy GetBuyCommand() => new(Native.Varnex_Manager_GetBuyCommand());

    public Refresh GetRefreshCommand() => new(Native.Varnex_Manager_GetRefreshCommand());

    public OpenSession GetOpenSessionCommand() => new(Native.Varnex_Manager_GetOpenSessionCommand());

    public CloseSession GetCloseSessionCommand() => new(Native.Varnex_Manager_GetCloseSessionCommand());

    public GetLeaderboard GetGetLeaderboardCommand() => new(Native.Varnex_Manager_GetGetLeaderboardCommand());

    public Subscribe GetSubscribeCommand() => new(Native.Varnex_Manager_GetSubscribeCommand());

    public Unsubscribe GetUnsubscribeCommand() => new(Native.Varnex_Manager_GetUnsubscribeCommand());

    public Deactivate GetDeactivateCommand() => new(Native.Varnex_Manager_GetDeactivateCommand());

    public RoomList GetRoomListCommand() => new(Native.Varnex_Manager_Plugins_Chat_GetRoomListCommand());

    public DiscoverPlayerRooms GetDiscoverPlayerRoomsSubscription() => new(Native.Varnex_Manager_Plugins_Chat_GetDiscoverPlayerRoomsSubscription());

    public WatchRoom GetWatchRoomSubscription() => new(Native.Varnex_Manager_Plugins_Chat_GetWatchRoomSubscription());

    public Modules.Leaderboard GetLeaderboardModule() => new(Native.Varnex_Manager_GetLeaderboardModule());

    public Modules.Offer GetOfferModule() => new(Native.Varnex_Manager_GetOfferModule());

    public Modules.Reward GetRewardModule() => new(Native.Varnex_Manager_GetRewardModule());

    public Modules.Warning GetWarningModule() => new(Native.Varnex_Manager_GetWarningModule());

    private sealed unsafe class Sink : IManagerSink
    {
        public static readonly Sink Instance = new();

        public void OnDataUpdate(byte* data, bool sessionChanged)
        {
            var target = s_listener;
            if (target == null)
            {
                return;
            }
            // Text that is not JSON at all is logged and dropped; a single bad value is logged and left out, and the
            // record says which, so one broken section does not cost the whole document.
            if (BackendJson.TryDeserializeLenient<Data>(Utf8Text.Read(data), out var record, out var skipped, "Manager", nameof(OnDataUpdate)))
            {
                if (record is ILenientRecord lenient)
                {
                    lenient.unreadablePaths = skipped;
                }
                target.OnDataUpdate(record, sessionChanged);
            }
        }

        public void OnActiveAnotherPlayer() => s_listener?.OnActiveAnotherPlayer();

        public void OnStart(nint requestSender) => s_listener?.OnStart(new RequestSender(requestSender));

        public void OnBeforeSend(nint requestData) => s_listener?.OnBeforeSend(new RequestData(requestData));

        public void OnDLCUpdate(nint dlc, bool fromCache) => s_listener?.OnDLCUpdate(new DLC(dlc), fromCache);

        public void OnLogsRequest() => s_listener?.OnLogsRequest();
    }
}
