namespace Platform.Push;

/// <summary>
/// Stand-in for the device under local notifications: its Android version, the notification permission and the
/// user's answer to the prompt, the notification centre with its channels and scheduled notifications. It records
/// everything so tests read what the device was asked. Main thread only.
/// </summary>
public sealed class NotificationDevice
{
    private readonly List<string> m_permissionRequests = new();
    private readonly List<NotificationChannel> m_channels = new();
    private readonly List<ScheduledNotification> m_scheduled = new();
    private readonly List<ScheduledNotification> m_sent = new();

    /// <summary>The device the game talks to; tests and the desktop replace it.</summary>
    public static NotificationDevice current { get; set; } = new();

    /// <summary>The Android version's SDK level (Build.VERSION.SDK_INT).</summary>
    public int sdkLevel { get; set; } = 33;

    /// <summary>What the user answers when asked for a permission.</summary>
    public bool userGrants { get; set; } = true;

    public HashSet<string> grantedPermissions { get; } = new(StringComparer.Ordinal);

    public bool centreInitialized { get; private set; }

    public int cancelAllCount { get; private set; }

    public IReadOnlyList<string> permissionRequests => m_permissionRequests;

    public IReadOnlyList<NotificationChannel> channels => m_channels;

    /// <summary>The notifications scheduled now (cancelling empties it).</summary>
    public IReadOnlyList<ScheduledNotification> scheduled => m_scheduled;

    /// <summary>Every notification ever scheduled, cancelled or not.</summary>
    public IReadOnlyList<ScheduledNotification> sent => m_sent;

    public bool HasPermission(string permission) => grantedPermissions.Contains(permission);

    /// <summary>The prompt answers at once; <paramref name="onGranted"/> runs only when the user grants.</summary>
    public void RequestPermission(string permission, Action<string> onGranted)
    {
        m_permissionRequests.Add(permission);
        if (!userGrants)
            return;
        grantedPermissions.Add(permission);
        onGranted(permission);
    }

    public void InitializeCentre() => centreInitialized = true;

    public void RegisterChannel(NotificationChannel channel) => m_channels.Add(channel);

    public void SendNotification(ScheduledNotification notification)
    {
        m_scheduled.Add(notification);
        m_sent.Add(notification);
    }

    public void CancelAllNotifications()
    {
        cancelAllCount++;
        m_scheduled.Clear();
    }
}
