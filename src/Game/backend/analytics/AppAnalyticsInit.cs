using Engine;
using Fennick.Utils;
using Platform.Analytics;
using SOEvents;

namespace Fennick.Backend;

/// <summary>Starts the app analytics SDK and takes the cloud-messaging token it hands out.</summary>
public class AppAnalyticsInit : SceneComponent
{
    public StringEvent m_RemoteNotificationToken;

    [NonSerialized]
    public AnalyticsApp? m_Application;

    protected override void Awake()
    {
        var sdk = AppAnalytics.current;
        sdk.CheckAndFixDependenciesAsync(status =>
        {
            if (status != DependencyStatus.Available)
            {
                Log.Error($"{nameof(AppAnalyticsInit)}::{nameof(Awake)} Could not resolve all analytics dependencies: {status}");
                return;
            }
            m_Application = sdk.defaultInstance;
            sdk.LogEvent(AppAnalytics.EventLogin);
            sdk.GetMessagingTokenAsync(OnTokenReceived);
        });
    }

    /// <summary>SDK thread: the channel is written on the main thread, and only while it holds no token yet.</summary>
    public void OnTokenReceived(string token)
    {
        var channel = m_RemoteNotificationToken;
        if (channel == null)
            return;
        Async.SendToMainThread(() =>
        {
            if (!string.IsNullOrEmpty(channel.value))
                return;
            Log.Info($"{nameof(AppAnalyticsInit)}::{nameof(OnTokenReceived)} Received a registration token");
            channel.value = token;
        });
    }
}
