namespace Varnex.Local.Boundary;

internal sealed unsafe partial class LocalLibrary
{
    public nint Manager_Manager(
        delegate* unmanaged<byte*, int, void> onDataUpdate,
        delegate* unmanaged<void> onActiveAnotherPlayer,
        delegate* unmanaged<nint, void> onStart,
        delegate* unmanaged<nint, void> onBeforeSend,
        delegate* unmanaged<nint, int, void> onDLCUpdate,
        delegate* unmanaged<void> onLogsRequest)
    {
        lock (m_lock)
        {
            m_manager = Add(new LocalManager
            {
                OnDataUpdate = (nint)onDataUpdate,
                OnActiveAnotherPlayer = (nint)onActiveAnotherPlayer,
                OnStart = (nint)onStart,
                OnBeforeSend = (nint)onBeforeSend,
                OnDLCUpdate = (nint)onDLCUpdate,
                OnLogsRequest = (nint)onLogsRequest,
            });
            return m_manager.Handle;
        }
    }

    public nint Manager_Release()
    {
        lock (m_lock)
        {
            var manager = m_manager;
            if (manager == null)
            {
                return 0;
            }
            m_manager = null;
            m_objects.Remove(manager.Handle);
            m_pending.Clear();
            m_queue.Clear();
            return manager.Handle;
        }
    }

    /// <summary>Signs the player in at the next pump, which then delivers the start callback and the first document.</summary>
    public bool Manager_Start(nint server)
    {
        lock (m_lock)
        {
            if (m_manager == null || m_manager.Started || Get<LocalServer>(server) == null)
            {
                return false;
            }
            m_manager.Started = true;
            m_startPending = true;
            return true;
        }
    }

    public void Manager_OnUpdate(float seconds) => Pump(seconds);

    public void Manager_OnPause()
    {
        lock (m_lock)
        {
            if (m_manager != null)
            {
                m_manager.Paused = true;
            }
        }
    }

    public void Manager_OnResume()
    {
        lock (m_lock)
        {
            if (m_manager != null)
            {
                m_manager.Paused = false;
            }
        }
    }

    private nint BuiltInCommand(string name) => Named($"command:{name}", () => new LocalCommand { Name = name, Type = 0, BuiltIn = true }).Handle;

    public nint Manager_GetDeactivateCommand() => BuiltInCommand("deactivate");

    public nint Manager_GetResetCommand() => BuiltInCommand("reset");

    public nint Manager_GetGetFriendsCommand() => BuiltInCommand("getfriends");

    public nint Manager_GetBuyCommand() => BuiltInCommand("buy");

    public nint Manager_GetRefreshCommand() => BuiltInCommand("refresh");

    public nint Manager_GetOpenSessionCommand() => BuiltInCommand("opensession");

    public nint Manager_GetCloseSessionCommand() => BuiltInCommand("closesession");

    public nint Manager_GetGetLeaderboardCommand() => BuiltInCommand("getleaderboard");

    public nint Manager_GetSubscribeCommand() => BuiltInCommand("subscribe");

    public nint Manager_GetUnsubscribeCommand() => BuiltInCommand("unsubscribe");

    public nint Manager_Plugins_Chat_GetRoomListCommand() => BuiltInCommand("roomlist");

    public nint Manager_Plugins_Chat_GetDiscoverPlayerRoomsSubscription()
        => Named("chat:discover", () => new LocalSubscriptionFactory { Channel = "chat-discover-player-rooms" }).Handle;

    public nint Manager_Plugins_Chat_GetWatchRoomSubscription()
        => Named("chat:watch", () => new LocalSubscriptionFactory { Channel = "chat-watch-room" }).Handle;

    private nint Module(string name) => Named($"module:{name}", () => new LocalModule { Name = name }).Handle;

    public nint Manager_GetLeaderboardModule() => Module("leaderboard");

    public nint Manager_GetOfferModule() => Module("offer");

    public nint Manager_GetRewardModule() => Module("reward");

    public nint Manager_GetWarningModule() => Module("warning");

    public nint Object_GetSettings() => Single(ref m_settings).Handle;

    public nint Object_GetSession() => Single(ref m_session).Handle;

    public nint Object_GetUtils() => Single(ref m_utils).Handle;

    public nint Object_GetConsole() => Single(ref m_console).Handle;
}
