using System.Collections;

namespace Platform.Push;

/// <summary>The device side of local notifications.</summary>
public interface IPushNotifications
{
    void Init();

    /// <summary>A routine that asks the user for the notification permission.</summary>
    IEnumerator RequestPermissions(Action<string> onDeviceTokenReceived);

    void RegisterNotification(string title, string text, DateTime fireTime);

    void UnregisterAllNotifications();

    bool PermissionsGranted();
}
