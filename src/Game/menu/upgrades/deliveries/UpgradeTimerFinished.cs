/*
 * Turns announcements of finished items into a sequence of notices. OnUpgradeFinished shows an
 * item at once when no notice is open and queues it otherwise; OnNotificationEnded closes the
 * current notice and takes the next from the queue. Waiting items leave the queue only there, so
 * the sequence moves on when m_NotificationEnded is raised.
 */
using Engine;
using Fennick.Configs;
using SOEvents;

namespace Fennick.UI.MainMenu;

/// <summary>
/// Shows the items whose upgrade delivery ended one notice at a time, in the order they ended; an item already shown
/// or waiting is not queued again.
/// </summary>
public class UpgradeTimerFinished : SceneComponent
{
    [SerializeField] private MetaObjectEvent? m_ItemUpgradeEnded;
    [SerializeField] private MetaObjectEvent? m_ShowUpgradeEnded;
    [SerializeField] private SOEvent? m_NotificationEnded;

    [NonSerialized] private readonly Queue<MetaObject> m_UpgradeFinishedQueue = new();
    [NonSerialized] private bool m_Open;
    [NonSerialized] private MetaObject? m_Shown;
    [NonSerialized] private Action? m_OnUpgradeFinished;
    [NonSerialized] private Action? m_OnNotificationEnded;
    [NonSerialized] private bool m_Registered;

    private Action onUpgradeFinished => m_OnUpgradeFinished ??= OnUpgradeFinished;
    private Action onNotificationEnded => m_OnNotificationEnded ??= OnNotificationEnded;

    public bool open => m_Open;

    public int waiting => m_UpgradeFinishedQueue.Count;

    protected override void Start()
    {
        m_ItemUpgradeEnded?.Register(onUpgradeFinished);
        m_NotificationEnded?.Register(onNotificationEnded);
        m_Registered = true;
    }

    protected override void OnDestroy()
    {
        // Without a Start nothing was registered, and the show channel keeps its value.
        if (!m_Registered)
            return;
        m_Registered = false;
        m_ItemUpgradeEnded?.Unregister(onUpgradeFinished);
        m_NotificationEnded?.Unregister(onNotificationEnded);
        m_ShowUpgradeEnded?.SetValue(null!);
    }

    public void OnUpgradeFinished()
    {
        var item = m_ItemUpgradeEnded?.value;
        if (item == null)
            return;
        if (!m_Open)
        {
            ShowNextUpgradeNotification(item);
            return;
        }
        // With A shown, B is queued once; a second B or another A is dropped, and ending A shows
        // B.
        if (!ReferenceEquals(item, m_Shown) && !m_UpgradeFinishedQueue.Contains(item))
            m_UpgradeFinishedQueue.Enqueue(item);
    }

    public void ShowNextUpgradeNotification(MetaObject item)
    {
        // State is set before the channel, so an item announced by a listener meanwhile is queued
        // and does not replace this one.
        m_Open = true;
        m_Shown = item;
        m_ShowUpgradeEnded?.SetValue(item);
    }

    public void OnNotificationEnded()
    {
        // Cleared before the dequeue, because ShowNextUpgradeNotification sets both again for the
        // next item.
        m_Open = false;
        m_Shown = null;
        if (m_UpgradeFinishedQueue.Count > 0)
            ShowNextUpgradeNotification(m_UpgradeFinishedQueue.Dequeue());
    }
}
