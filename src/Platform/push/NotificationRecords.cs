namespace Platform.Push;

/// <summary>A notification channel as registered with the device's notification centre.</summary>
public sealed record NotificationChannel(string id, string name, string description, int importance, bool canBypassDnd,
    bool canShowBadge, bool enableLights, bool enableVibration, long[]? vibrationPattern, int lockScreenVisibility);

/// <summary>One notification scheduled on the device.</summary>
public sealed record ScheduledNotification(string channel, string title, string text, DateTime fireTime, string smallIcon, string largeIcon);
