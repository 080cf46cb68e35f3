using Engine;
using Fennick.Configs;
using ToggleEvent = Fennick.Configs.DataTypes.Events.ToggleEvent;
using Fennick.Configs.Language;
using Fennick.VarnexData;
using SOEvents;
using Varnex.Context;
using Varnex.Utils;

namespace Fennick.Backend;

/// <summary>
/// Owns the backend connection for the whole run: creates the manager bound to the player document, signs the
/// player in with the platform account, configures and starts the library and pumps it on one worker thread about
/// every 100 ms. Library callbacks arrive on the worker and reach game state only through the main-thread dispatcher.
/// </summary>
public partial class VarnexClient : SceneComponent, Varnex.ManagerListener<PlayerDocument>, DownloadListener
{
    public const int k_ThreadTimeout = 100;

    public BoolEvent m_AllowedConnection;
    public VarnexConfig m_Config;
    public VarnexEndpoint m_Endpoint;
    public VarnexSettingsEvent m_VarnexSettings;
    public AchievementTrackingData m_AchievementTracking;
    public IntEvent m_ErrorCode;
    public SOEvent m_ResetPopups;
    public BoolEvent m_WaitingForCommandResponse;
    public BoolEvent m_ShowRollbackPopup;
    public BoolEvent m_WaitingForRollbackResponse;
    public BoolEvent m_Sandbox;
    public ToggleEvent m_PlayerDataReceived;
    public BoolEvent m_ReceivedPlayerData;
    public VarnexVariable m_VarnexVariable;
    public LanguageSelection m_Language;
    public StringEvent m_RemoteNotificationToken;
    public SOEvent m_AccountRestoreAnalyticsParameters;
    public SceneObject m_ModuleHandlers;
    public SOEvent m_RecheckNotifications;

    private Varnex.Manager<PlayerDocument>? m_Manager;
    private Settings? m_Settings;
    private UtilsHelper? m_Clock;
    private int m_CurrentLanguage;
    private int m_ReceivedPlayerDocCount;
    private bool m_Connected;
    private Entity m_SupportEntity;

    /// <summary>The worker's clock; tests step it by hand.</summary>
    public IWorkerClock workerClock { get; set; } = SystemWorkerClock.Instance;

    /// <summary>The sink of analytics events the library handed over when it started.</summary>
    public RequestSender? requestSender { get; private set; }

    public Varnex.Manager<PlayerDocument>? manager => m_Manager;

    public Entity supportEntity => m_SupportEntity;

    public int receivedPlayerDocCount => m_ReceivedPlayerDocCount;

    /// <summary>The library's current time stamp (ms since the Unix epoch), not forced; 0 before the client started.</summary>
    public ulong varnexTime => m_Clock?.GetCurrentTimeStampInMillis(false) ?? 0;

    protected override void Awake()
    {
        if (m_Sandbox != null)
        {
            m_Sandbox.value = false;
        }
        m_PlayerDataReceived?.ResetWithoutNotify();
        if (m_ReceivedPlayerData != null)
        {
            m_ReceivedPlayerData.value = false;
        }
        VarnexBase.SetSharedAssets(m_AchievementTracking, m_ErrorCode, m_ResetPopups, m_WaitingForCommandResponse);
        VarnexRemoveNewState.m_RecheckNotificationsSO = m_RecheckNotifications;
        // Opened boxes reach the menu's pending lootboxes through the same container as the document's.
        VarnexUseTicket.SetRewardsContainer(m_LootboxRewards);
        VarnexStartSupply.SetRewardsContainer(m_LootboxRewards);
    }

    protected override void Start()
    {
        try
        {
            Initialize();
        }
        catch (Exception e)
        {
            // No library (a missing module) or a broken one: the game runs on without a backend.
            LogError($"{nameof(VarnexClient)}::{nameof(Initialize)} {e.GetType().Name}: {e.Message}");
        }
    }

    public void Initialize()
    {
        m_SupportEntity = EntityWorld.defaultWorld.CreateEntity();
        Platform.GameServices.current.EnableDebugLog();
        Platform.GameServices.current.Activate();
        if (m_VarnexVariable != null)
        {
            m_VarnexVariable.m_Value = this;
        }

        m_Manager = new Varnex.Manager<PlayerDocument>(this);
        m_Settings = m_Manager.GetSettings();
        if (m_VarnexSettings != null)
        {
            m_VarnexSettings.value = m_Settings;
        }

        var console = m_Manager.GetConsole();
        console.SetLogLevel(BaseConsole.LogLevel.All);
        console.SetOnLogCallback(s_ConsoleLine);

        m_Clock = m_Manager.GetUtils().GetHelper();
        Fennick.Utils.Time.SetClockSource(m_Clock);

        SetupModuleHandlers(m_Manager);
        VarnexSend.Setup(m_Manager);
        VarnexReset.Setup(m_Manager.GetResetCommand());
        VarnexRefresh.Setup(m_Manager.GetRefreshCommand());
        VarnexOpenSession.Setup(m_Manager.GetOpenSessionCommand(), m_WaitingForRollbackResponse);
        VarnexCloseSession.Setup(m_Manager.GetCloseSessionCommand());
        VarnexDeactivate.Setup(m_Manager.GetDeactivateCommand());
        VarnexSubscribe.Setup(m_Manager.GetSubscribeCommand());
        VarnexUnsubscribe.Setup(m_Manager.GetUnsubscribeCommand());
        VarnexGetPlayer.Setup(m_Manager.GetGetFriendsCommand());
        VarnexGetRoomList.Setup(m_Manager.GetRoomListCommand());
        ObserveChats.Setup(m_Manager);
        VarnexRollback.Setup(m_ShowRollbackPopup, m_WaitingForRollbackResponse);

        if (m_AllowedConnection != null)
        {
            m_AllowedConnection.Register(OnConnect);
        }
        OnConnect();
        m_Language?.Register(OnLanguageChange);
        if (m_RemoteNotificationToken != null)
        {
            m_RemoteNotificationToken.Register(OnRemoteNotificationToken);
            if (!string.IsNullOrEmpty(m_RemoteNotificationToken.value))
            {
                OnRemoteNotificationToken();
            }
        }
    }

    // A handler missing from the object is skipped.
    private void SetupModuleHandlers(Varnex.Manager<PlayerDocument> manager)
    {
        if (m_ModuleHandlers == null)
        {
            return;
        }
        m_ModuleHandlers.GetComponent<WarningModuleHandler>()?.Setup(manager.GetWarningModule());
        m_ModuleHandlers.GetComponent<RewardModuleHandler>()?.Setup(manager.GetRewardModule());
        m_ModuleHandlers.GetComponent<OfferModuleHandler>()?.Setup(manager.GetOfferModule());
        m_ModuleHandlers.GetComponent<LeaderboardModuleHandler>()?.Setup(manager.GetLeaderboardModule(), manager.GetGetLeaderboardCommand());
    }

    protected override void OnApplicationPause(bool paused)
    {
        try
        {
            if (paused)
            {
                m_Manager?.OnPause();
            }
            else
            {
                m_Manager?.OnResume();
            }
        }
        catch (Exception e)
        {
            LogError($"{nameof(VarnexClient)}::{nameof(OnApplicationPause)} {e.Message}");
        }
    }

    protected override void OnApplicationQuit() => Quit();

    protected override void OnDestroy()
    {
        m_Language?.Unregister(OnLanguageChange);
        m_RemoteNotificationToken?.Unregister(OnRemoteNotificationToken);
        // The chat's instances go before the manager that made them.
        ObserveChats.Release();
        // A client destroyed without a quit (a scene unload, a test) still stops pumping before its manager goes.
        Quit();
    }

    private static readonly Varnex.Callbacks.Native.LogCallback s_ConsoleLine = line =>
    {
        Log.Write(LogLevel.Info, Varnex.BackendLog.Channel, "Varnex Console: " + line);
        return true;
    };

    private static void LogLine(string line) => Log.Write(LogLevel.Info, Varnex.BackendLog.Channel, line);

    private static void LogError(string line) => Log.Write(LogLevel.Error, Varnex.BackendLog.Channel, line);
}
