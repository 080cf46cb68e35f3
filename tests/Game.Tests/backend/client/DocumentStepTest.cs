/*
 * Gives the client small, known assets for the document step and helpers to feed it documents and
 * read the results. The constructor fills the containers with a few items, nations and
 * consumables, whose keys the fixtures and tests use, then hands them to the inactive client.
 * Deliver starts the client on first use, passes one document through the worker and runs the
 * queued actions on the calling thread. Tests then read the assets directly, or look in Raised for
 * the order in which the watched channels fired.
 */
using Engine;
using Fennick.Configs;
using Fennick.Configs.Containers;
using Fennick.Configs.Items;
using Fennick.Consumable;
using Fennick.VarnexData;
using SOEvents;

namespace Game.Tests.Backend.Client;

/// <summary>A started client with every target of the document step wired, as the persistent scene does.</summary>
public abstract class DocumentStepTest : ClientTest
{
    /// <summary>
    /// The order matters: a nation's position here is also its index in NationEquipment, so Germany
    /// is 2.
    /// </summary>
    protected static readonly string[] Nations = ["USA", "USSR", "Germany", "Britain"];

    protected readonly LongSOEventContainer Currencies = ConfigAsset.Create<LongSOEventContainer>();
    /// <summary>
    /// Indexed by the numeric value of EItemType. The constructor fills five entries and leaves the
    /// other two null, so code that walks the array has to skip nulls.
    /// </summary>
    protected readonly ItemStateContainer[] States = new ItemStateContainer[7];
    protected readonly OwnedItemUpgrade WeaponUpgrades = ConfigAsset.Create<OwnedItemUpgrade>();
    protected readonly StringEventContainer[] NationEquipment = new StringEventContainer[4];
    /// <summary>
    /// Names of the watched channels in the order they fired. The list builds up over deliveries,
    /// so a test that looks at a later one clears it first.
    /// </summary>
    protected readonly List<string> Raised = new();

    protected DocumentStepTest()
    {
        Currencies.Initialize(Enumerable.Range(0, 8).Select(_ => ConfigAsset.Create<LongEvent>()).ToArray());
        // These keys are the items the client knows in these tests; "w_old" has a state here but
        // gets no entry among the upgrades below.
        foreach (var (type, keys) in new[]
                 {
                     (EItemType.weapons, new[] { "w_usa", "w_ger", "w_old" }), (EItemType.helmets, new[] { "h_usa" }),
                     (EItemType.armor, new[] { "a_usa" }), (EItemType.binoculars, new[] { "b_usa" }), (EItemType.roles, new[] { "r_1" }),
                 })
        {
            States[(int)type] = ConfigAsset.Create<ItemStateContainer>();
            States[(int)type].Initialize(keys.Select(k => new ItemState(k)).ToArray());
        }
        // Read as [item][slot][option]: two weapons with six slots of two options.
        // WeaponUpgrades[0][4][0] is the first option in the fifth slot of "w_usa".
        WeaponUpgrades.m_Data = new[] { "w_usa", "w_ger" }.Select(key => new OwnedItemUpgrade.ItemContainer
        {
            m_Key = key,
            m_Data = new OwnedItemUpgrade.ItemUpgradeContainer
            {
                m_Items = Enumerable.Range(0, 6).Select(_ => new OwnedItemUpgrade.OptionContainer
                {
                    m_Items = [new OwnedItemUpgrade.UpgradeData(), new OwnedItemUpgrade.UpgradeData()],
                }).ToArray(),
            },
        }).ToArray();
        for (var n = 0; n < 4; n++)
        {
            NationEquipment[n] = ConfigAsset.Create<StringEventContainer>();
            // Four slots per nation, which the tests read as weapon, helmet, armor and binoculars,
            // in that order.
            NationEquipment[n].Initialize(Enumerable.Range(0, 4).Select(_ => ConfigAsset.Create<StringEvent>()).ToArray());
        }
        var nationType = ConfigAsset.Create<EnumType>();
        nationType.m_EnumValues = Nations;
        var consumables = ConfigAsset.Create<ConsumableStates>();
        consumables.Initialize([
            new ConsumableData { m_Id = "ammo_ap", m_Type = EConsumableType.ammo },
            new ConsumableData { m_Id = "meds_kit", m_Type = EConsumableType.meds },
            new ConsumableData { m_Id = "mre_1", m_Type = EConsumableType.mre },
        ]);
        // Split follows Initialize because it works on the entries just set. The tests then look
        // consumables up by type and position, as in GetByType(EConsumableType.ammo, 0) for
        // "ammo_ap".
        consumables.Split();
        var equippedConsumables = ConfigAsset.Create<StringEventContainer>();
        equippedConsumables.Initialize(Enumerable.Range(0, 4).Select(_ => ConfigAsset.Create<StringEvent>()).ToArray());
        var count = ConfigAsset.Create<LootboxCount>();
        count.m_Count = ConfigAsset.Create<IntEvent>();
        count.m_Used = ConfigAsset.Create<IntEvent>();
        count.m_Available = ConfigAsset.Create<IntEvent>();
        count.m_TotalAvailable = ConfigAsset.Create<IntEvent>();
        count.m_PossibleQuickPick = ConfigAsset.Create<BoolEvent>();
        count.m_PickingInProgress = ConfigAsset.Create<BoolEvent>();
        var deliveries = ConfigAsset.Create<LootboxDeliveryData>();
        deliveries.m_DailyPassRunning = ConfigAsset.Create<BoolEvent>();
        var stats = ConfigAsset.Create<PlayerStats>();
        stats.m_Score = ConfigAsset.Create<LongEvent>();
        stats.m_HeadShots = ConfigAsset.Create<IntEvent>();
        stats.m_Wins = ConfigAsset.Create<IntEvent>();
        stats.m_Losses = ConfigAsset.Create<IntEvent>();
        stats.m_KillerMedals = ConfigAsset.Create<IntEvent>();
        stats.m_MarksmanMedals = ConfigAsset.Create<IntEvent>();
        stats.m_SurvivalPersonalBest = ConfigAsset.Create<LongEvent>();

        // The base constructor has already created the client, still inactive, so these
        // assignments are in place before it first runs.
        Client.m_Currencies = Currencies;
        Client.m_SaveStates = States;
        Client.m_OwnedUpgrades = [WeaponUpgrades];
        Client.m_NationEquipment = NationEquipment;
        Client.m_NationType = nationType;
        Client.m_ConsumableSave = consumables;
        Client.m_EquippedConsumables = equippedConsumables;
        Client.m_ConsumableEquipChanged = ConfigAsset.Create<BoolEvent>();
        Client.m_LootboxRewards = ConfigAsset.Create<LootboxRewardData>();
        Client.m_LootboxCount = count;
        Client.m_LootboxDeliveryData = deliveries;
        Client.m_HasLootboxes = ConfigAsset.Create<BoolEvent>();
        Client.m_PlayerStats = stats;
        Client.m_PlayerMail = ConfigAsset.Create<MailRequests>();
        Client.m_TraitSave = ConfigAsset.Create<TraitSave>();
        Client.m_AchievementTracking = ConfigAsset.Create<AchievementTrackingData>();
        Client.m_AchievementsClaimed = ConfigAsset.Create<AchievementsClaimedData>();
        Client.m_DeedsData = ConfigAsset.Create<DeedsData>();
        Client.m_TieredSpecials = ConfigAsset.Create<TieredSpecialDictionary>();
        Client.m_SimpleSubscription = ConfigAsset.Create<SimpleSubscriptionDictionary>();
        Client.m_MutedPlayers = ConfigAsset.Create<StringContainer>();
        // Four assets are made through Channel, so that their firing shows up in Raised; the rest
        // are checked by value.
        Client.m_MutedPlayersChanged = Channel<SOEvent>("mute changed");
        Client.m_AvailableNations = ConfigAsset.Create<StringContainer>();
        Client.m_UnlockedNations = ConfigAsset.Create<StringContainer>();
        Client.m_ChangedAvailabledNations = ConfigAsset.Create<BoolEvent>();
        Client.m_ChangedUnlockedNations = Channel<SOEvent>("unlocked changed");
        Client.m_UnlockedNationCount = ConfigAsset.Create<IntEvent>();
        Client.m_Rank = ConfigAsset.Create<IntEvent>();
        Client.m_PlayerId = ConfigAsset.Create<StringEvent>();
        Client.m_DeviceId = ConfigAsset.Create<StringEvent>();
        Client.m_PlayerName = ConfigAsset.Create<StringEvent>();
        Client.m_PlayerNameChanged = ConfigAsset.Create<BoolEvent>();
        Client.m_SquadId = ConfigAsset.Create<StringEvent>();
        Client.m_OfferID = ConfigAsset.Create<StringEvent>();
        Client.m_EquippedCrest = ConfigAsset.Create<StringEvent>();
        Client.m_FriendlyId = ConfigAsset.Create<LongEvent>();
        Client.m_SettingValues = ConfigAsset.Create<BoolEvent>();
        Client.m_ResetInProgress = ConfigAsset.Create<BoolEvent>();
        Client.m_LockClient = ConfigAsset.Create<BoolEvent>();
        Client.m_UnplannedPlayerDocReceived = Channel<SOEvent>("unplanned");
        Client.m_ReceivedPlayerData = ConfigAsset.Create<BoolEvent>();
        Client.m_ResetPopups = Channel<SOEvent>("reset popups");
        Client.m_ShowRollbackPopup.value = false;
        // A fixed number in place of the client's own source makes the generated name predictable:
        // "Sniper #4711".
        Client.nicknameNumber = () => 4711;
        // StartClient needs this: with the connection allowed, the worker runs and Deliver has
        // something to drive.
        Allowed.value = true;
    }

    /// <summary>
    /// Reads from the output directory, so a new fixture must be copied there by the build to be
    /// found.
    /// </summary>
    protected static string Fixture(string name) => File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "fixtures", "backend", name));

    /// <summary>
    /// Works for the five item types the constructor filled; another type has no container and ends
    /// in a null reference.
    /// </summary>
    protected ItemState State(EItemType type, string key) => States[(int)type].Get(key)!;

    protected long Currency(ECurrencyType type) => Currencies[(int)type].value;

    /// <summary>One delivery: the worker pumps it, the next frame's drain applies it.</summary>
    protected void Deliver(string json, bool sessionChanged = false)
    {
        // Starting late lets a test change the account, settings or session before the client
        // first sees them. Later deliveries reuse the running worker, so state carries over from
        // one document to the next.
        if (!Client.isWorkerRunning)
        {
            StartClient();
        }
        Fake.PushDocument(json, sessionChanged);
        // The order is fixed: the pass lets the worker pick up the pushed document, and
        // InvokeActions then applies it on this thread. Without the second call the assets would
        // still hold their old values when the test reads them.
        Clock.Pass();
        Fennick.Utils.Async.InvokeActions();
    }

    private T Channel<T>(string name) where T : SOEvent
    {
        var channel = ConfigAsset.Create<T>();
        // The listener is attached before the client gets the channel, so the first firing is
        // recorded too.
        channel.Register(() => Raised.Add(name));
        return channel;
    }
}
