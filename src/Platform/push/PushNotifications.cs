/*
 * Hands local notifications to the current NotificationDevice and keeps one value of its own,
 * whether posting is allowed. Init sets that value and registers the channel RegisterNotification
 * posts to, so it comes first; RequestPermissions may update the value later through
 * Callbacks_PermissionGranted.
 */
using System.Collections;

namespace Platform.Push;

/// <summary>Local notifications on Android through the device's notification centre (<see cref="NotificationDevice"/>).</summary>
public class PushNotifications : IPushNotifications
{
    public static string s_PostNotificationPermission = "android.permission.POST_NOTIFICATIONS";
    public static string s_EventsChannelId = "event";
    public static int s_AndroidSDKLevel = 33;

    private bool m_PermissionsGranted;

    /// <summary>
    /// Looked up on each use, so a replaced device is used from the next call on, without the
    /// channel Init registered on the old one.
    /// </summary>
    private static NotificationDevice device => NotificationDevice.current;

    /// <summary>Below Android 13 posting needs no permission.</summary>
    public void Init()
    {
        // SDK level 32 gives true without asking the device, since 32 >= 33 is false; from 33 on
        // the held permission decides.
        m_PermissionsGranted = !UserSDKRequiresPermission(s_AndroidSDKLevel) || device.HasPermission(s_PostNotificationPermission);
        device.InitializeCentre();
        device.RegisterChannel(new NotificationChannel(s_EventsChannelId, "Events Channel", "Events Channel", 3, false, false, false, false, null, 0));
    }

    /// <summary>Asks once, then waits one frame; the token callback is not called by this implementation.</summary>
    public IEnumerator RequestPermissions(Action<string> onDeviceTokenReceived)
    {
        // Nothing is asked until the routine is first advanced. On a refusal the callback does not
        // run and the flag keeps its value.
        device.RequestPermission(s_PostNotificationPermission, Callbacks_PermissionGranted);
        yield return null;
    }

    public void Callbacks_PermissionGranted(string permission) => m_PermissionsGranted = device.HasPermission(s_PostNotificationPermission);

    public void RegisterNotification(string title, string text, DateTime fireTime) =>
        device.SendNotification(new ScheduledNotification(s_EventsChannelId, title, text, fireTime, "icon_1", "icon_0"));

    public void UnregisterAllNotifications() => device.CancelAllNotifications();

    public bool PermissionsGranted() => m_PermissionsGranted;

    /// <summary>Build.VERSION.SDK_INT of the device.</summary>
    public int GetAndroidSDKVersion() => device.sdkLevel;

    public bool UserSDKRequiresPermission(int level) => GetAndroidSDKVersion() >= level;
}
