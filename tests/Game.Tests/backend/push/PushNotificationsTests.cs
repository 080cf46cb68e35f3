/*
 * Checks which notifications the manager puts on the device when the game loses focus, and at what
 * times and with what texts. A test builds a PushScope, turns on the settings it needs, fills in
 * game data, calls Start and then reads the schedule through LoseFocus. Regaining focus clears
 * that schedule, so tests that look twice do it between the two readings. Other tests look at the
 * permission request, the claimable deeds check and the device token.
 */
using Engine;
using Fennick.Backend;
using Fennick.VarnexData;
using Platform.Push;
using SOEvents;
using static Fennick.Backend.PushNotificationsManager;

namespace Game.Tests.Backend.Push;

public class PushNotificationsTests
{
    /// <summary>
    /// Expected fire times are written as offsets from this local time, while the game data holds
    /// offsets from PushScope.Now; the manager has to carry the one over to the other.
    /// </summary>
    private static readonly DateTime Local = PushScope.LocalNow;

    /// <summary>
    /// Reduces notifications to title, text and time, so that whole lists compare by value; Item1
    /// in the filters below is the title.
    /// </summary>
    private static IEnumerable<(string, string, DateTime)> Read(IEnumerable<ScheduledNotification> scheduled) =>
        scheduled.Select(n => (n.title, n.text, n.fireTime));

    [Fact]
    public void UpgradesTooSoonOrTooCloseToTheLastOneGetNoNotification()
    {
        using var scope = new PushScope();
        // The scope starts with the switches off, so a test that forgets this line gets no upgrade
        // notification whatever the data says.
        scope.Switch(ESettingType.UpgradeDelivery, true);
        // The upgrade at 10 minutes is too soon. The one at 20 is taken, 23 falls 3 minutes after
        // it and is dropped, and 40 is 20 minutes clear of it and is taken.
        scope.Upgrades(10, 20, 23, 40);
        scope.Start();

        var scheduled = scope.LoseFocus();

        // The schedule also holds the retention reminders, which need no switch, so the upgrades
        // are picked out by their text.
        var upgrades = scheduled.Where(n => n.text == "Come back and try it").ToList();
        Assert.Equal(new[] { ("w20 is upgraded", Local.AddMinutes(20)), ("w40 is upgraded", Local.AddMinutes(40)) }, upgrades.Select(n => (n.title, n.fireTime)));
        Assert.All(scheduled, n => Assert.Equal(("event", "icon_1", "icon_0"), (n.channel, n.smallIcon, n.largeIcon)));
    }

    /// <summary>
    /// The reminder should fire 3 minutes after the upgrade, at 12:30:15, but is pushed to
    /// 12:32:15, which is 5 minutes after the upgrade's 12:27:15. The longer reminder a day later
    /// meets no reservation and keeps its time.
    /// </summary>
    [Fact]
    public void ARetentionReminderTooCloseToAReservedUpgradeMovesToJustAfterIt()
    {
        using var scope = new PushScope();
        scope.Switch(ESettingType.UpgradeDelivery, true);
        scope.Asset<StringEvent>("PlayerNick").value = "Hawk";
        // the short reminder falls at 12:30:15 the day after tomorrow; an upgrade finishes three minutes before
        var shortReminder = new DateTime(2026, 12, 29, 12, 30, 15, DateTimeKind.Local);
        // 42 hours after 18:30:15 on the 27th is 12:30:15 on the 29th. Three minutes less gives
        // 2517 minutes, hence the name w2517 below.
        scope.Upgrades(42 * 60 - 3);
        scope.Start();

        var scheduled = scope.LoseFocus();

        Assert.Equal(new[]
        {
            ("w2517 is upgraded", "Come back and try it", shortReminder.AddMinutes(-3)),
            ("We miss you, Hawk", "The front needs you", shortReminder.AddMinutes(2)),
            ("Hawk, it has been a while", "Your rifle is getting cold", new DateTime(2026, 12, 30, 12, 30, 15, DateTimeKind.Local)),
        }, Read(scheduled));
        // retention times are not reserved
        Assert.Single(scope.manager.m_ReservedTimes);
    }

    /// <summary>
    /// At level 31 no request goes out and the permission still counts as granted. At level 33 one
    /// request goes out, and the scope's user grants it by default.
    /// </summary>
    [Theory]
    [InlineData(31, false, 0)]
    [InlineData(33, true, 1)]
    public void BelowAndroid13ThePermissionCountsAsGrantedAndIsNeverRequested(int sdk, bool requested, int requests)
    {
        using var scope = new PushScope(sdkLevel: sdk);
        scope.Start();

        Assert.Equal(requests, scope.device.permissionRequests.Count);
        Assert.Equal(requested, scope.Asset<BoolEvent>("RequestedPermissions").value);
        Assert.True(scope.manager.m_NotificationsEntry.PermissionsGranted());
        // With the settings switches off, the two retention reminders are what remains.
        Assert.Equal(2, scope.LoseFocus().Count);
        var channel = Assert.Single(scope.device.channels);
        Assert.Equal(new NotificationChannel("event", "Events Channel", "Events Channel", 3, false, false, false, false, null, 0), channel);
    }

    /// <summary>
    /// The rows are a running tutorial, a request made in an earlier session, and a user who
    /// refuses the dialog. The first two send no request at start, the third sends one, and after
    /// each the permission is missing.
    /// </summary>
    [Theory]
    [InlineData(true, false, false, false)]
    [InlineData(false, true, false, false)]
    [InlineData(false, false, false, true)]
    public void ThePermissionIsNotAskedForDuringTheTutorialTwiceOrWhenNotAllowed(bool tutorial, bool requestedBefore, bool allowed, bool userDenies)
    {
        using var scope = new PushScope(userGrants: !userDenies);
        scope.Asset<BoolEvent>("DailyTutorialRunning").value = tutorial;
        scope.Asset<BoolEvent>("RequestedPermissions").value = requestedBefore;
        // The refusing user has to be asked first, so that row sets the allowed flag even though
        // its own column says false.
        scope.Asset<BoolEvent>("AllowedToRequest").value = allowed || userDenies;
        scope.Start();

        Assert.Equal(userDenies ? 1 : 0, scope.device.permissionRequests.Count);
        Assert.False(scope.manager.m_NotificationsEntry.PermissionsGranted());
        // without the permission nothing is ever scheduled or cancelled
        Assert.Empty(scope.LoseFocus());
        // Regaining focus normally cancels the set; the count staying at zero shows that the
        // manager leaves the device alone while it has no permission.
        scope.host.NotifyFocus(true);
        Assert.Equal(0, scope.device.cancelAllCount);

        // asking becomes allowed later: the request goes out then, once
        scope.Asset<BoolEvent>("DailyTutorialRunning").value = false;
        scope.Asset<BoolEvent>("AllowedToRequest").value = true;
        scope.Asset<SOEvent>("RequestPermissions").Raise();
        // The refusing row already made its one request at start, so that one is subtracted. The
        // tutorial row gives 1 - 0 = 1, the row asked before gives 0 - 0 = 0, and the refusing row
        // gives 1 - 1 = 0.
        Assert.Equal(requestedBefore || userDenies ? 0 : 1, scope.device.permissionRequests.Count - (userDenies ? 1 : 0));
    }

    /// <summary>
    /// The deed is claimable all along, so the Deeds switch alone decides: NewDaily being on must
    /// not bring the deeds reminder with it.
    /// </summary>
    [Fact]
    public void WithDeedsOffAndNewDailyOnNoDeedsReminderIsScheduled()
    {
        using var scope = new PushScope();
        scope.Switch(ESettingType.NewDaily, true);
        scope.Deed(0, id: 12, tier: 0, track: 3);
        scope.Start();

        var scheduled = scope.LoseFocus();

        Assert.DoesNotContain(scheduled, n => n.title == "Deeds done");
        Assert.Contains(scheduled, n => n.title == "Daily reward");

        scope.host.NotifyFocus(true);
        scope.Switch(ESettingType.Deeds, true);
        var deeds = Assert.Single(scope.LoseFocus(), n => n.title == "Deeds done");
        Assert.Equal(("Claim your deed rewards", Local.AddHours(1)), (deeds.text, deeds.fireTime));
    }

    /// <summary>
    /// Slot 0 finishes in 30 minutes, while slot 1 has no end and so has not been started. As long
    /// as slot 0 runs, its arrival is announced and the free slot 1 is not mentioned.
    /// </summary>
    [Fact]
    public void ARunningDeliverySchedulesTheCompletedReminderAndSuppressesTheAvailableOne()
    {
        using var scope = new PushScope();
        scope.Switch(ESettingType.LootboxDelivery, true);
        scope.deliveries.m_DeliveryData[0] = new LootboxDeliveryRewardData { end = PushScope.Now + 30 * 60_000 };
        scope.deliveries.m_DeliveryData[1] = new LootboxDeliveryRewardData { end = null };
        scope.Start();

        Assert.Equal(new[] { ("Delivery arrived", "Open your supplies", Local.AddMinutes(30)) }, Read(scope.LoseFocus()).Where(n => n.Item1.StartsWith("Delivery", StringComparison.Ordinal)));
        // A delivery's arrival is reserved as an upgrade's time is, unlike the times of the
        // retention reminders.
        Assert.Contains(Local.AddMinutes(30), scope.manager.m_ReservedTimes);

        scope.host.NotifyFocus(true);
        // With the running delivery gone, the idle slot 1 is left, and the reminder to start one
        // comes 2 minutes after focus is lost.
        scope.deliveries.m_DeliveryData.Remove(0);
        Assert.Equal(new[] { ("Delivery ready", "Start a new delivery", Local.AddMinutes(2)) }, Read(scope.LoseFocus()).Where(n => n.Item1.StartsWith("Delivery", StringComparison.Ordinal)));

        // only the daily pass slot, not started: nothing to remind of
        scope.host.NotifyFocus(true);
        scope.deliveries.m_DeliveryData.Clear();
        scope.deliveries.m_DeliveryData[3] = new LootboxDeliveryRewardData { end = null };
        Assert.DoesNotContain(scope.LoseFocus(), n => n.title.StartsWith("Delivery", StringComparison.Ordinal));
    }

    [Fact]
    public void RegainingFocusCancelsTheSetAndEmptiesTheReservationsAndQuitSchedulesAgain()
    {
        using var scope = new PushScope();
        scope.Switch(ESettingType.UpgradeDelivery, true);
        scope.Upgrades(30);
        scope.Start();
        // Start may cancel on its own account, so the later check counts from here instead of from
        // zero.
        var cancelsAtStart = scope.device.cancelAllCount;

        // One upgrade and the two retention reminders.
        Assert.Equal(3, scope.LoseFocus().Count);
        scope.host.NotifyFocus(true);
        Assert.Empty(scope.device.scheduled);
        Assert.Empty(scope.manager.m_ReservedTimes);
        Assert.Equal(cancelsAtStart + 1, scope.device.cancelAllCount);

        // The game has focus again and the device is empty at this point, so the three
        // notifications found afterwards come from the shutdown itself.
        scope.host.Shutdown();
        Assert.Equal(3, scope.device.scheduled.Count);
    }

    /// <summary>
    /// The permission is granted and an upgrade is due, yet even the retention reminders stay away
    /// until the player data flag is set.
    /// </summary>
    [Fact]
    public void NothingIsScheduledBeforeThePlayersDataArrived()
    {
        using var scope = new PushScope();
        scope.Switch(ESettingType.UpgradeDelivery, true);
        scope.Upgrades(30);
        scope.Start(playerDataReceived: false);

        Assert.Empty(scope.LoseFocus());
    }

    /// <summary>
    /// The time is built on the gold reward's end. Pending: one minute ago plus 24 hours plus 12
    /// hours is 35:59 from now, 06:29:15 on the 29th. Not pending: 3 + 24 - 12 = 15 hours from now,
    /// 09:30:15 on the 28th.
    /// </summary>
    [Theory]
    [InlineData(true, 100L, 11L, 12)] // gold claimable: its first-day reward; diamonds not yet: their current one
    [InlineData(false, 220L, 11L, -12)]
    public void TheNewDailyReminderNamesBothRewardsAndFallsHalfADayAfterOrBeforeTheNextDay(bool pending, long gold, long diamonds, int hours)
    {
        using var scope = new PushScope();
        scope.Switch(ESettingType.NewDaily, true);
        var goldData = scope.Asset<Fennick.Configs.DailyRewardData>("DailyGold");
        var diamondData = scope.Asset<Fennick.Configs.DailyRewardData>("DailyDiamond");
        // claimable since a minute (pending), or claimable again in three hours
        goldData.end = PushScope.Now + (pending ? -60_000 : 3 * 3_600_000);
        diamondData.end = PushScope.Now + 4 * 3_600_000;
        // The value held by the gold asset shows up in the text only while gold is not yet
        // claimable; in the pending row the text says 100 instead of this 220.
        goldData.m_Reward.value = 220;
        diamondData.m_Reward.value = 11;
        scope.Start();

        var daily = Assert.Single(scope.LoseFocus(), n => n.title == "Daily reward");

        Assert.Equal($"{diamonds} diamonds and {gold} gold wait", daily.text);
        var span = TimeSpan.FromMilliseconds((pending ? -60_000 : 3 * 3_600_000) + 86_400_000) + TimeSpan.FromHours(hours);
        Assert.Equal(Local + span, daily.fireTime);
    }

    /// <summary>
    /// A row that expects 0 still gets its notification, with the text "Only 0 hours left to
    /// claim"; null is what stands for no notification.
    /// </summary>
    [Theory]
    [InlineData(-20 * 3_600_000L, 3)] // claimable for 20 h: 240 min of the day left, less the 60 min delay: 3 h
    [InlineData(-22 * 3_600_000L - 59 * 60_000L, 0)] // 61 min left: 1 min over the delay gives 0 whole hours
    [InlineData(-23 * 3_600_000L, null)] // within the delay: none
    [InlineData(60_000L, null)] // not claimable yet on either: none
    public void TheForgottenDailyReminderCountsTheWholeHoursLeftBeyondItsDelay(long sinceGoldEnd, int? hours)
    {
        using var scope = new PushScope();
        scope.Switch(ESettingType.ForgottenDaily, true);
        // The parameter is added to the clock, so a negative value puts the end in the past: -20
        // hours means that gold has been claimable for 20 hours.
        scope.Asset<Fennick.Configs.DailyRewardData>("DailyGold").end = PushScope.Now + sinceGoldEnd;
        // Diamonds become claimable a minute from now, so they cannot cause the reminder and gold
        // alone decides.
        scope.Asset<Fennick.Configs.DailyRewardData>("DailyDiamond").end = PushScope.Now + 60_000;
        scope.Start();

        var forgotten = scope.LoseFocus().Where(n => n.title == "Daily reward forgotten?").ToList();

        if (hours is null)
        {
            Assert.Empty(forgotten);
            return;
        }
        Assert.Equal(($"Only {hours} hours left to claim", Local.AddMinutes(60)), (Assert.Single(forgotten).text, forgotten[0].fireTime));
    }

    /// <summary>
    /// Each row lists the slots as id, tier, track and done, then the time left and the answer.
    /// Rows two to six each take away something a claim needs, except the fourth, which puts two
    /// other slots ahead of a tier 1 deed with track 10 and must still find something to claim. The
    /// first and fifth rows differ just in the time left, 5 hours against 1.
    /// </summary>
    public static TheoryData<(int id, int tier, int track, int done)[], long, bool> DeedCases => new()
    {
        { new[] { (12, 0, 3, 0) }, 5 * 3_600_000L, true },
        { new[] { (12, 0, 3, 1) }, 5 * 3_600_000L, false },
        { new[] { (12, 1, 9, 0) }, 5 * 3_600_000L, false },
        { new[] { (99, 0, 50, 0), (12, 5, 50, 0), (12, 1, 10, 0) }, 5 * 3_600_000L, true },
        { new[] { (12, 0, 3, 0) }, 3_600_000L, false },
        { System.Array.Empty<(int, int, int, int)>(), 5 * 3_600_000L, false },
    };

    [Theory]
    [MemberData(nameof(DeedCases))]
    public void AClaimableDeedIsOneAtItsGoalNotYetClaimedWellBeforeThePeriodEnds((int id, int tier, int track, int done)[] slots, long periodLeft, bool claimable)
    {
        using var scope = new PushScope();
        // Replaces the scope's own period end, so that the row decides how much time is left.
        scope.deeds.m_EndTimeStamp = PushScope.Now + periodLeft;
        for (int i = 0; i < slots.Length; i++) scope.Deed(i, slots[i].id, slots[i].tier, slots[i].track, slots[i].done);
        scope.Start();

        // The check is asked directly, without losing focus, so neither the Deeds switch nor the
        // schedule plays a part.
        Assert.Equal(claimable, scope.manager.GetComponent<DeedsPushNotification>()!.CheckClaimableDeedsAvailable());
    }

    [Fact]
    public void TheDeviceTokenGoesToItsChannelAndIntoNoLog()
    {
        using var scope = new PushScope();
        // Capture begins before Start, so lines logged during startup are searched as well.
        using var log = Log.Capture();
        scope.Start();

        scope.manager.OnDeviceTokenReceived("push-token-5150");

        Assert.Equal("push-token-5150", scope.Asset<StringEvent>("NotificationToken").value);
        Assert.DoesNotContain(log.Lines, l => l.message.Contains("push-token-5150"));
    }
}
