/*
 * Turns upgrade, delivery, daily reward and deeds data into notifications with a title, a text and
 * a local fire time. Start creates the platform entry and asks for permission; from then on the
 * focus and quit callbacks drive RegisterAllNotifications and UnregisterAllNotifications. The
 * Setup methods work out a delay from their data and hand the result to m_NotificationsEntry. They
 * share m_ReservedTimes: upgrade, delivery and deeds reminders add their times to it, while
 * retention and daily reminders move away from the times already there, so the order of the Setup
 * calls matters.
 */
using Engine;
using Fennick.Configs;
using Fennick.Configs.Containers;
using Platform.Push;
using SOEvents;
using ToggleEvent = Fennick.Configs.DataTypes.Events.ToggleEvent;

namespace Fennick.Backend;

/// <summary>
/// Schedules the local reminders (upgrades, supply deliveries, daily reward, deeds, retention) when the game loses
/// focus or quits and cancels them when it regains focus, so at most one set is scheduled at a time. Asks for the
/// notification permission. Main thread only.
/// </summary>
public partial class PushNotificationsManager : SceneComponent
{
    private const long DayMillis = 86_400_000;

    public BoolEventContainer m_NotificationSettings;
    public PhraseIdContainer m_NotificationPhrases;
    public SOEvent m_RequestPermissions;
    public BoolEvent m_RequestedPermissions;
    public BoolEvent m_IsDailyRewardTutorialRunning;
    public BoolEvent m_AllowedToRequestNotification;
    public StringEvent m_RemoteNotificationToken;
    public StringEvent m_PlayerNick;
    public ToggleEvent m_PlayerDataReceived;
    public DailyRewardData m_DailyGoldRewardData;
    public DailyRewardData m_DailyDiamondRewardData;
    public LootboxDeliveryData m_LootboxDeliveryData;
    /// <summary>
    /// In minutes, with two uses: the gap between upgrade reminders and the spacing kept around
    /// reserved times.
    /// </summary>
    public int m_NextNotificationDelay = 5;
    /// <summary>
    /// In minutes: an upgrade that finishes within this time gets no reminder.
    /// </summary>
    public int m_FirstUpgradeDelay = 15;
    /// <summary>
    /// In minutes: how long after leaving the forgotten-daily reminder fires, and also what is
    /// taken off the hours it announces.
    /// </summary>
    public int m_ForgottenDailyDelay = 60;

    /// <summary>
    /// Fire times in the order they were added, not sorted. Times moved by
    /// GetTimeDelayedByReservation are not added.
    /// </summary>
    [NonSerialized] public List<DateTime> m_ReservedTimes = new();
    [NonSerialized] public IPushNotifications m_NotificationsEntry;

    /// <summary>The device's local date-time; tests set their own.</summary>
    public Func<DateTime> localNow { get; set; } = () => DateTime.Now;

    public long nextNotificationDelay => m_NextNotificationDelay * Utils.Time.MS_IN_MINUTES;

    public long firstUpgradeDelayMs => m_FirstUpgradeDelay * Utils.Time.MS_IN_MINUTES;

    protected override void Start()
    {
        // Runs before the handlers are registered, so the entry already exists when an event calls
        // RequestPermissions.
        Initialize();
        m_RequestPermissions?.Register(RequestPermissions);
        m_AllowedToRequestNotification?.Register(RequestPermissions);
    }

    protected override void OnDestroy()
    {
        m_RequestPermissions?.Unregister(RequestPermissions);
        m_AllowedToRequestNotification?.Unregister(RequestPermissions);
    }

    protected override void OnApplicationFocus(bool hasFocus)
    {
        if (hasFocus)
            UnregisterAllNotifications();
        else
            RegisterAllNotifications();
    }

    protected override void OnApplicationQuit() => RegisterAllNotifications();

    public void Initialize()
    {
        m_ReservedTimes = new List<DateTime>();
        m_NotificationsEntry = new PushNotifications();
        m_NotificationsEntry.Init();
        // Drops reminders left from an earlier run, which would otherwise stay scheduled while the
        // game is open.
        UnregisterAllNotifications();
        RequestPermissions();
    }

    public void RequestPermissions()
    {
        // A null event container does not block the request; only its value can. A request refused
        // here because the tutorial runs or asking is not allowed yet can still happen later, as
        // both registered events call this method again.
        if (m_NotificationsEntry == null
            || (m_IsDailyRewardTutorialRunning != null && m_IsDailyRewardTutorialRunning.value)
            || (m_RequestedPermissions != null && m_RequestedPermissions.value)
            || (m_AllowedToRequestNotification != null && !m_AllowedToRequestNotification.value)
            || m_NotificationsEntry.PermissionsGranted())
            return;
        StartRoutine(m_NotificationsEntry.RequestPermissions(OnDeviceTokenReceived));
        // Set as soon as the routine starts, without waiting for the player's answer, so a second
        // event stops at the check above instead of starting another request.
        if (m_RequestedPermissions != null)
            m_RequestedPermissions.value = true;
    }

    /// <summary>The token is a secret of the device: it goes to its channel and nowhere else.</summary>
    public void OnDeviceTokenReceived(string token)
    {
        if (m_RemoteNotificationToken != null)
            m_RemoteNotificationToken.value = token;
    }

    public void UnregisterAllNotifications()
    {
        if (m_NotificationsEntry == null || !m_NotificationsEntry.PermissionsGranted())
            return;
        // Reservations go together with the notifications they stand for; otherwise the next set
        // would step aside for times that are no longer scheduled.
        m_ReservedTimes.Clear();
        m_NotificationsEntry.UnregisterAllNotifications();
    }

    public void RegisterAllNotifications()
    {
        // The setups read player data, some without null checks, so nothing is scheduled until
        // that data has arrived.
        if (m_PlayerDataReceived == null || !m_PlayerDataReceived.value || m_NotificationsEntry == null || !m_NotificationsEntry.PermissionsGranted())
            return;
        // Upgrades and deliveries come first because they are tied to exact moments and reserve
        // them; the retention and daily reminders after them can move. The deeds reminder takes
        // its own time without looking at the list.
        SetupAllActiveUpgradeNotifications();
        SetupLootboxDeliveryNotifcation();
        SetupAllRetentionNotifications();
        SetupForgottenDailyNotification();
        SetupNewDailyNotification();
        SetupClaimableDailyTasksNotification();
    }

    /// <summary>
    /// A missing phrase gives an empty string, so the callers can fill and register it without a
    /// null check.
    /// </summary>
    public string GetPhrase(EPhraseType type) => m_NotificationPhrases[(int)type]?.phrase ?? string.Empty;

    /// <summary>
    /// A missing switch entry counts as off.
    /// </summary>
    private bool IsOn(ESettingType setting) => m_NotificationSettings[(int)setting] is { } flag && flag.value;

    /// <summary>One pass over the reserved times: a time too close to one of them moves to just after it.</summary>
    public DateTime GetTimeDelayedByReservation(DateTime fireTime)
    {
        var spacing = TimeSpan.FromMinutes(m_NextNotificationDelay);
        foreach (var reserved in m_ReservedTimes)
        {
            // With a spacing of 5 minutes and 12:00 and 12:04 reserved in that order, 11:58 is 2
            // minutes from 12:00 and moves to 12:05, which is 1 minute from 12:04 and moves to
            // 12:09. A distance of exactly 5 minutes is left alone. A moved time is compared only
            // with the entries that follow.
            if ((reserved - fireTime).Duration() < spacing)
                fireTime = reserved + spacing;
        }
        return fireTime;
    }

    /// <summary>
    /// Counts the delay from the local time and uses the result unshifted, then reserves it so that
    /// later reminders keep their distance.
    /// </summary>
    public void RegisterCustomNotification(long milliseconds, string title, string text)
    {
        var fire = localNow().AddMilliseconds(milliseconds);
        m_ReservedTimes.Add(fire);
        m_NotificationsEntry.RegisterNotification(title, text, fire);
    }

    public void SetupAllActiveUpgradeNotifications()
    {
        if (!IsOn(ESettingType.UpgradeDelivery))
            return;
        var getter = GetComponent<ItemUpgradeDataGetter>();
        if (getter == null)
            return;
        // Time left of the last upgrade that got a reminder; upgrades skipped below do not change
        // it.
        long last = 0;
        foreach (var item in getter.GetSortedUpgradingItems())
        {
            // Needs the items sorted by rising time left. With the default delays, items at 10,
            // 20, 23 and 30 minutes give reminders at 20 and 30: 10 is within the first 15
            // minutes, and 23 is only 3 after 20.
            if (item.timeLeft > firstUpgradeDelayMs && item.timeLeft - last > nextNotificationDelay)
            {
                RegisterUpgradeReadyNotification(item.itemName, item.timeLeft);
                last = item.timeLeft;
            }
        }
    }

    public void RegisterUpgradeReadyNotification(string itemName, long timeLeft)
    {
        // The finish time is used as it is and reserved; the item name goes into the title, not
        // the text.
        var fire = localNow().AddMilliseconds(timeLeft);
        m_ReservedTimes.Add(fire);
        m_NotificationsEntry.RegisterNotification(Fill(GetPhrase(EPhraseType.UpgradeTitle), itemName), GetPhrase(EPhraseType.UpgradeText), fire);
    }

    /// <summary>
    /// Registers one reminder at most: the end of the running delivery or, when none is running, a
    /// hint that one is waiting.
    /// </summary>
    public void SetupLootboxDeliveryNotifcation()
    {
        if (!IsOn(ESettingType.LootboxDelivery) || m_LootboxDeliveryData == null || m_LootboxDeliveryData.count == 0)
            return;
        var running = m_LootboxDeliveryData.GetRunning();
        // Matches only when there is a running delivery with an end. The end is on the same
        // millisecond clock as GetCurrentTimeMillis, so the difference is the delay.
        if (running?.end is long end)
        {
            RegisterCustomNotification(end - Utils.Time.GetCurrentTimeMillis(),
                GetPhrase(EPhraseType.LootboxDeliveryCompletedTitle), GetPhrase(EPhraseType.LootboxDeliveryCompletedText));
            return;
        }
        // Silences only the waiting hint; the completion reminder above is already handled.
        if (m_LootboxDeliveryData.ignorePassBox)
            return;
        foreach (var slot in m_LootboxDeliveryData.m_DeliveryData.Values)
        {
            if (slot != null && slot.end == null)
            {
                // The first slot without an end is enough: the return keeps several waiting boxes
                // from giving several reminders two minutes from now.
                RegisterCustomNotification(Utils.Time.MS_IN_MINUTES * 2,
                    GetPhrase(EPhraseType.LootboxDeliveryAvailableTitle), GetPhrase(EPhraseType.LootboxDeliveryAvailableText));
                return;
            }
        }
    }

    /// <summary>
    /// No ESettingType switch is checked for these two.
    /// </summary>
    public void SetupAllRetentionNotifications()
    {
        var nick = m_PlayerNick?.value ?? string.Empty;
        RegisterShortRetentionReminder(nick);
        RegisterLongRetentionReminder(nick);
    }

    /// <summary>The day after tomorrow at 12 o'clock (plus the current minutes and seconds).</summary>
    public void RegisterShortRetentionReminder(string nick) =>
        RegisterRetention(nick, 60, EPhraseType.RetentionShortTitle, EPhraseType.RetentionShortText);

    /// <summary>Three days later at the same 12 o'clock.</summary>
    public void RegisterLongRetentionReminder(string nick) =>
        RegisterRetention(nick, 84, EPhraseType.RetentionLongTitle, EPhraseType.RetentionLongText);

    private void RegisterRetention(string nick, int hoursFromMidnight, EPhraseType title, EPhraseType text)
    {
        var now = localNow();
        // Taking off the current hour counts from midnight while keeping the minutes. On Monday at
        // 15:20 the short reminder adds 60 - 15 = 45 hours and lands on Wednesday 12:20; the long
        // one adds 84 - 15 = 69 and lands on Thursday 12:20. Reserved times can then push it
        // later.
        var fire = GetTimeDelayedByReservation(now.AddHours(hoursFromMidnight - now.Hour));
        m_NotificationsEntry.RegisterNotification(Fill(GetPhrase(title), nick), GetPhrase(text), fire);
    }

    public void SetupForgottenDailyNotification()
    {
        if (!IsOn(ESettingType.ForgottenDaily))
            return;
        long now = Utils.Time.GetCurrentTimeMillis();
        long since = now - m_DailyGoldRewardData.end;
        // A negative value means the gold period has not ended yet, so the diamond period is tried
        // instead.
        if (since < 0)
            since = now - m_DailyDiamondRewardData.end;
        if (since <= 0)
            return;
        // Whole minutes that will remain of the day after the period's end once the reminder
        // fires. Two hours after the end, with the default delay: 22 hours are 1320 minutes, less
        // 60 gives 1260, announced as 21 hours. From 23 hours after the end the result is not
        // positive and no reminder is set.
        long minutes = (DayMillis - since) / Utils.Time.MS_IN_MINUTES - m_ForgottenDailyDelay;
        if (minutes > 0)
            RegisterForgottenDaily(minutes / 60);
    }

    public void RegisterForgottenDaily(long hours)
    {
        var fire = GetTimeDelayedByReservation(localNow().AddMinutes(m_ForgottenDailyDelay));
        m_NotificationsEntry.RegisterNotification(GetPhrase(EPhraseType.ForgottenDailyTitle),
            Fill(GetPhrase(EPhraseType.ForgottenDailyText), hours.ToString(System.Globalization.CultureInfo.InvariantCulture)), fire);
    }

    public void SetupNewDailyNotification()
    {
        if (!IsOn(ESettingType.NewDaily))
            return;
        var gold = m_DailyGoldRewardData;
        var diamond = m_DailyDiamondRewardData;
        // The earlier of the two ends sets the time for both rewards, as one reminder announces
        // them together.
        long end = Math.Min(gold.end, diamond.end);
        bool goldAvailable = gold.IsAvailable();
        bool diamondAvailable = diamond.IsAvailable();
        // An available reward is announced with the first day's amount, any other with its current
        // amount; gold and diamonds are decided separately.
        long goldAmount = goldAvailable ? gold.GetFirstDayReward() : gold.reward;
        long diamondAmount = diamondAvailable ? diamond.GetFirstDayReward() : diamond.reward;
        RegisterNewDailyNotification(goldAmount, diamondAmount, end + DayMillis - Utils.Time.GetCurrentTimeMillis(), goldAvailable || diamondAvailable);
    }

    public void RegisterNewDailyNotification(long gold, long diamond, long milliseconds, bool pending)
    {
        // The delay passed in runs to one day after the earlier end. With that end 3 hours ahead
        // and nothing available it is 27 hours, less 12 gives 15; with the end 3 hours ago and a
        // reward available it is 21, plus 12 gives 33.
        var span = TimeSpan.FromMilliseconds(milliseconds) + TimeSpan.FromHours(pending ? 12 : -12);
        var fire = GetTimeDelayedByReservation(localNow() + span);
        // In the phrase {0} is the diamond amount and {1} the gold amount, the reverse of the
        // parameter order.
        var text = Fill(Fill(GetPhrase(EPhraseType.NewDailyText), diamond.ToString(System.Globalization.CultureInfo.InvariantCulture), 0),
            gold.ToString(System.Globalization.CultureInfo.InvariantCulture), 1);
        m_NotificationsEntry.RegisterNotification(GetPhrase(EPhraseType.NewDailyTitle), text, fire);
    }

    public void SetupClaimableDailyTasksNotification()
    {
        if (!IsOn(ESettingType.Deeds))
            return;
        var deeds = GetComponent<DeedsPushNotification>();
        if (deeds == null || !deeds.CheckClaimableDeedsAvailable())
            return;
        // CheckClaimableDeedsAvailable tests this same delay against the end of the period, so the
        // reminder is set only if it falls before that end.
        RegisterCustomNotification(deeds.delay, GetPhrase(EPhraseType.DeedsReminderTitle), GetPhrase(EPhraseType.DeedsReminderText));
    }

    // a placeholder is replaced as text: phrases are translations, and a stray brace must not break the schedule
    private static string Fill(string phrase, string value, int index = 0) => phrase.Replace("{" + index + "}", value, StringComparison.Ordinal);
}
