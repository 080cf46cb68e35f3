/*
 * Builds a notification manager that runs without a real device, with both of its clocks fixed,
 * for the push tests. The constructor installs the fake device and the backend clock and sets
 * neutral game data; a test then changes switches, upgrades, deeds or deliveries, and Start wires
 * and activates the manager. LoseFocus makes the manager schedule and returns what the device
 * holds. The current device is static state, so a scope must be disposed before the next one is
 * used.
 */
using Engine;
using Engine.Content;
using Fennick.Backend;
using Fennick.Configs;
using Fennick.Configs.Containers;
using Fennick.VarnexData;
using Game.Tests.Data;
using Platform.Push;
using SOEvents;
using static Game.Tests.Data.Upgrades.UpgradeAssets;
using DailyRewardData = Fennick.Configs.DailyRewardData;
using ToggleEvent = Fennick.Configs.DataTypes.Events.ToggleEvent;

namespace Game.Tests.Backend.Push;

/// <summary>
/// The notification manager with its companions over the push fixture content, a backend clock standing at
/// <see cref="Now"/> and a local clock at <see cref="LocalNow"/> (18:30:15), on a fresh notification device.
/// </summary>
internal sealed class PushScope : IDisposable
{
    /// <summary>
    /// Backend time in milliseconds. It does not name the same moment as LocalNow, and it need not:
    /// the tests compare distances, so an end at Now + 20 minutes is expected at LocalNow + 20
    /// minutes, which is 18:50:15.
    /// </summary>
    public const long Now = 1_800_000_000_000;
    public static readonly DateTime LocalNow = new(2026, 12, 27, 18, 30, 15, DateTimeKind.Local);
    private const long Minute = 60_000;

    private readonly GameContentScope m_content = new("push");

    /// <summary>
    /// The defaults suit a test that is not about permissions: at level 33 the manager asks, and
    /// the user says yes.
    /// </summary>
    public PushScope(int sdkLevel = 33, bool userGrants = true)
    {
        device = new NotificationDevice { sdkLevel = sdkLevel, userGrants = userGrants };
        // Set before Start creates the manager, so that its permission request already reaches
        // this device.
        NotificationDevice.current = device;
        FixedClock.Install(Now);
        m_content.host.StepFrames(2);
        // every switch off: a test turns on what it looks at
        foreach (var flag in Asset<BoolEventContainer>("NotificationSettings").data) flag.value = false;
        // Both daily rewards end one second ahead, so neither is claimable unless a test moves its
        // end back.
        Asset<DailyRewardData>("DailyGold").end = Now + 1000;
        Asset<DailyRewardData>("DailyDiamond").end = Now + 1000;
        // Five hours is enough for a deed at its goal to count as claimable; the deeds test shows
        // that one hour is not.
        deeds.m_EndTimeStamp = Now + 5 * 3_600_000;
    }

    public NotificationDevice device { get; }

    public HeadlessHost host => m_content.host;

    /// <summary>
    /// Null until Start has run, so tests reach for it only afterwards.
    /// </summary>
    public PushNotificationsManager manager { get; private set; } = null!;

    /// <summary>
    /// Made together with the scope, so that Upgrades can fill it before Start hands it to the
    /// manager's getter.
    /// </summary>
    public OwnedItemUpgrade weaponUpgrades { get; } = Progress("WeaponUpgrades");

    public DeedsData deeds => Asset<DeedsData>("Deeds");

    public LootboxDeliveryData deliveries => Asset<LootboxDeliveryData>("Deliveries");

    public T Asset<T>(string name) where T : ConfigAsset => m_content.Asset<T>(name);

    /// <summary>
    /// The enum's number is the index into the settings container, so the order of the fixture's
    /// entries has to match the enum.
    /// </summary>
    public void Switch(PushNotificationsManager.ESettingType setting, bool on) =>
        Asset<BoolEventContainer>("NotificationSettings")[(int)setting].value = on;

    /// <summary>Upgrades of the weapon kind finishing after these minutes, each its own item named "w{minutes}".</summary>
    public void Upgrades(params int[] minutes) =>
        weaponUpgrades.m_Data = minutes.Select(m => Item($"w{m}", new[] { (1, Now + m * Minute) })).ToArray();

    public void Deed(int slot, int id, int tier, int track, int done = 0) =>
        deeds.m_Data[slot] = new Deeds.DeedSlotData { id = id, tier = tier, track = track, done = done };

    /// <summary>Creates the object, runs its start (the permission request) and one more frame.</summary>
    public PushNotificationsManager Start(bool playerDataReceived = true)
    {
        Asset<ToggleEvent>("PlayerDataReceived").value = playerDataReceived;
        var holder = new SceneObject("Notifications");
        // The object stays inactive while its components are added and their fields filled, so
        // that none of them starts with a missing reference.
        holder.SetActive(false);
        // Armor, helmets and binoculars share one empty progress, which leaves the weapons as the
        // one source of upgrade notifications.
        var empty = Progress("None");
        var getter = holder.AddComponent<ItemUpgradeDataGetter>();
        (getter.m_WeaponUpgrades, getter.m_ArmorUpgrades, getter.m_HelmetUpgrades, getter.m_BinocularUpgrades) = (weaponUpgrades, empty, empty, empty);
        var nest = ConfigAsset.Create<MetaObjectContainerContainer>();
        (getter.m_WeaponDisplayData, getter.m_ArmorData, getter.m_HelmetData, getter.m_BinocularData) = (ConfigAsset.Create<MetaObjectContainer>(), nest, nest, nest);
        var companion = holder.AddComponent<DeedsPushNotification>();
        companion.m_DeedsData = deeds;
        companion.m_DeedTiers = Asset<MetaObjectContainer>("DeedTiers");
        companion.m_Count = new EnumValue(Asset<EnumType>("DeedFields"), 0);
        manager = holder.AddComponent<PushNotificationsManager>();
        manager.m_NotificationSettings = Asset<BoolEventContainer>("NotificationSettings");
        manager.m_NotificationPhrases = Asset<PhraseIdContainer>("NotificationPhrases");
        manager.m_RequestPermissions = Asset<SOEvent>("RequestPermissions");
        manager.m_RequestedPermissions = Asset<BoolEvent>("RequestedPermissions");
        manager.m_IsDailyRewardTutorialRunning = Asset<BoolEvent>("DailyTutorialRunning");
        manager.m_AllowedToRequestNotification = Asset<BoolEvent>("AllowedToRequest");
        manager.m_RemoteNotificationToken = Asset<StringEvent>("NotificationToken");
        manager.m_PlayerNick = Asset<StringEvent>("PlayerNick");
        manager.m_PlayerDataReceived = Asset<ToggleEvent>("PlayerDataReceived");
        manager.m_DailyGoldRewardData = Asset<DailyRewardData>("DailyGold");
        manager.m_DailyDiamondRewardData = Asset<DailyRewardData>("DailyDiamond");
        manager.m_LootboxDeliveryData = deliveries;
        // Replaced before activation, so that no fire time is computed from the machine's real
        // clock.
        manager.localNow = () => LocalNow;
        holder.SetActive(true);
        host.StepFrames(2);
        return manager;
    }

    /// <summary>The game goes to the background and the schedule is read off the device.</summary>
    public IReadOnlyList<ScheduledNotification> LoseFocus()
    {
        // The manager does its scheduling in answer to the focus change, so Start has to come
        // first.
        host.NotifyFocus(false);
        return device.scheduled;
    }

    public void Dispose()
    {
        // Leaves a blank device behind, so that later code does not see this scope's schedule or
        // permission answers.
        NotificationDevice.current = new NotificationDevice();
        m_content.Dispose();
    }
}
