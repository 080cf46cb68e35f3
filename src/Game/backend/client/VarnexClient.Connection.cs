using Engine;
using Fennick.ECS;
using Varnex.Context;

namespace Fennick.Backend;

public partial class VarnexClient
{
    /// <summary>Starts the sign-in, once per run, the first time the connection is allowed.</summary>
    public void OnConnect()
    {
        if (m_AllowedConnection == null || !m_AllowedConnection.value || m_Connected)
        {
            return;
        }
        Platform.GameServices.current.Authenticate((success, message) =>
        {
            OnSocialAuth(success, message);
            ConnectVarnex();
        });
        m_Connected = true;
    }

    public void OnSocialAuth(bool success, string message)
    {
        LogLine("Varnex: Social authentication: " + (success ? "[OK]" : "[FAILED]") + message);
        if (!success || m_Settings == null)
        {
            return;
        }
        m_Settings.SetGooglePlayIdentifier(Platform.GameServices.current.userId, true);
        SetSocialForSupport();
    }

    /// <summary>
    /// Configures the library, starts it and hands the pumping to the worker. The sign-in is the worker's first pump
    /// (on the embedded backend it also opens the database), so no frame waits for it.
    /// </summary>
    public void ConnectVarnex()
    {
        try
        {
            var manager = m_Manager ?? throw new InvalidOperationException("the client has no manager");
            var settings = m_Settings!;
            var endpoint = m_Endpoint ?? ConfigAsset.Create<VarnexEndpoint>();
            var server = new Server(endpoint.m_Host, endpoint.m_Port, endpoint.m_ServerType);
            settings.AddServer(server);
            if (m_Config != null)
            {
                settings.SetSecretKey(m_Config.appSecret);
                settings.SetTimeout(m_Config.m_Timeout);
                settings.SetDLCTimeout(m_Config.m_DlcTimeout);
                settings.SetMaxCommandsInBatch(m_Config.m_MaxBatchSize);
            }
            else
            {
                LogError($"{nameof(VarnexClient)}::{nameof(ConnectVarnex)} no backend configuration: the library keeps its defaults");
            }
            SendStoredLanguage(settings);
            settings.UseWebSocket(true);
            manager.GetSession().GetOnPlayerIdentifierStateChangeDispatcher().Register(OnPlayerIdentifierStateChange, false);
            manager.Start(server);
            StartWorker(manager);
        }
        catch (Exception e)
        {
            LogError($"{nameof(VarnexClient)}::{nameof(ConnectVarnex)} {e.Message}");
        }
    }

    /// <summary>Puts the platform account on the support entity, when the settings know one.</summary>
    public void SetSocialForSupport()
    {
        var identifier = m_Settings?.GetGooglePlayIdentifier();
        if (string.IsNullOrEmpty(identifier))
        {
            return;
        }
        Put(EntityWorld.defaultWorld, new VarnexSocialID { m_NetworkName = "Google%20Play", m_ID = identifier });
    }

    // The stored choice reaches the library once at start, so a player who chose a language before is served
    // in it from the first answer; later changes go through the channel listener.
    private void SendStoredLanguage(Settings settings)
    {
        if (m_Language == null)
        {
            return;
        }
        m_CurrentLanguage = m_Language.value;
        settings.SetGameLanguage(m_Language.GetLanguageCode());
    }

    public void OnLanguageChange()
    {
        if (m_Language == null || m_Language.value == m_CurrentLanguage || m_Settings == null)
        {
            return;
        }
        m_CurrentLanguage = m_Language.value;
        m_Settings.SetGameLanguage(m_Language.GetLanguageCode());
    }

    public void OnRemoteNotificationToken()
    {
        if (m_RemoteNotificationToken == null || m_Settings == null)
        {
            return;
        }
        LogLine($"{nameof(VarnexClient)}::{nameof(OnRemoteNotificationToken)} setting the remote notification token");
        m_Settings.SetRemoteNotificationsToken(m_RemoteNotificationToken.value);
    }

    /// <summary>
    /// Whether a player seen at <paramref name="timestamp"/> counts as online: within one session refresh period of
    /// the backend time. A timestamp a little ahead of the backend clock (another device's skew) is online too.
    /// </summary>
    public bool IsTimeInOnlineRange(ulong timestamp)
    {
        var now = varnexTime;
        if (timestamp > now)
        {
            return timestamp - now <= k_ClockSkewTolerance;
        }
        var period = m_Manager?.GetSession().GetSessionConnection().GetRefreshPeriod() ?? 0;
        return period >= now - timestamp;
    }

    /// <summary>How far ahead of the backend clock a timestamp may be and still count as now (ms).</summary>
    public const ulong k_ClockSkewTolerance = 5_000;
}
