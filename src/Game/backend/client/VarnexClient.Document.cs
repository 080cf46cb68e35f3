/*
 * Writes one delivered player document into the event channels and containers that the client
 * shares with its game. ApplyDocument receives the document on the main thread and passes it
 * through named sections; Section skips a group whose keys could not be read and logs one that
 * throws, so the next still runs. The order matters, because later sections read what earlier ones
 * stored: running upgrades need the parsed item states, and the match setup needs the item
 * indexes, nations and unlocked locations. The received flags and documentApplied follow the
 * sections, so their listeners find the new state in place.
 */
using Engine;
using Fennick.Configs;
using Fennick.Configs.Containers;
using Fennick.Configs.Items;
using Fennick.Consumable;
using Fennick.ECS;
using Fennick.VarnexData;
using SOEvents;

using static Fennick.Backend.ChannelWrites;

namespace Fennick.Backend;

public partial class VarnexClient
{
    // Targets of the document step.
    public StringEvent m_PlayerId;
    public StringEvent m_DeviceId;
    public StringEvent m_PlayerName;
    public StringEvent m_SquadId;
    public StringEvent m_OfferID;
    public StringEvent m_EquippedCrest;
    public LongEvent m_FriendlyId;
    public IntEvent m_Rank;
    public IntEvent m_UnlockedNationCount;
    public BoolEvent m_PlayerNameChanged;
    public BoolEvent m_ConsumableEquipChanged;
    public BoolEvent m_HasLootboxes;
    public BoolEvent m_ChangedAvailabledNations;
    public SOEvent m_ChangedUnlockedNations;
    public PlayerStats m_PlayerStats;
    public MailRequests m_PlayerMail;
    public LongSOEventContainer m_Currencies;
    public ConsumableStates m_ConsumableSave;
    public StringEventContainer m_EquippedConsumables;
    public LootboxRewardData m_LootboxRewards;
    public LootboxCount m_LootboxCount;
    /// <summary>The free points the backend holds; the lootbox screen shows and converts them.</summary>
    public IntEvent m_LootboxFreePoints;
    public LootboxDeliveryData m_LootboxDeliveryData;
    public DeedsData m_DeedsData;
    public AchievementsClaimedData m_AchievementsClaimed;
    /// <summary>By item type: weapons, helmets, armor, binoculars.</summary>
    public OwnedItemUpgrade[] m_OwnedUpgrades = System.Array.Empty<OwnedItemUpgrade>();
    /// <summary>By item type, up to roles.</summary>
    public ItemStateContainer[] m_SaveStates = System.Array.Empty<ItemStateContainer>();
    /// <summary>By nation: the equipped item names by item type.</summary>
    public StringEventContainer[] m_NationEquipment = System.Array.Empty<StringEventContainer>();
    public TraitSave m_TraitSave;
    public EnumType m_NationType;
    public TieredSpecialDictionary m_TieredSpecials;
    public SimpleSubscriptionDictionary m_SimpleSubscription;
    public StringContainer m_MutedPlayers;
    public SOEvent m_MutedPlayersChanged;
    public StringContainer m_UnlockedNations;
    public StringContainer m_AvailableNations;
    public BoolEvent m_SettingValues;
    public BoolEvent m_ResetInProgress;
    public BoolEvent m_LockClient;
    public SOEvent m_UnplannedPlayerDocReceived;
    public Fennick.Configs.IAP.IAPStoreSetup m_IAPStoreSetup;
    public MetaObjectContainer m_AllCrests;
    public MetaObjectList m_OwnedCrests;
    public MetaObjectList m_AvailableCrests;
    public BoolEvent m_ReceivedCrests;
    public MetaObjectContainer m_LocationOrder;
    public CustomConfigAssetContainer m_AllLocations;
    public CustomConfigAssetContainer m_AvailableLocations;
    public CustomConfigAssetContainer m_UnlockedLocations;
    public SOEvent m_LocationsChanged;
    public IndexQuerryContainer m_NationItemQuerry;
    public PlayerEquippedItemObjectEvents m_PlayerEquipmentEvents;
    public IntEventContainerContainer m_ItemsIndexes;
    public IntEventContainer m_CurrentSelectedItems;
    public CustomConfigAssetContainer m_AllCharStates;
    public CharacterSelectionStateEventContainer m_CharContainer;
    public CustomConfigAssetEvent m_LocationSelectionEvent;
    public CustomConfigAssetEvent m_SavedLocationSelectionEvent;
    public CustomConfigAsset m_DefaultLocation;

    /// <summary>
    /// Sets the order of parsing only. The slot in the container arrays comes from the enum value,
    /// through SaveStates and OwnedUpgrades, so reordering this list does not move data between
    /// containers.
    /// </summary>
    private static readonly EItemType[] s_ItemOrder = [EItemType.weapons, EItemType.armor, EItemType.helmets, EItemType.binoculars, EItemType.roles];
    /// <summary>
    /// Roles are left out: they have an item state but no upgrade container.
    /// </summary>
    private static readonly EItemType[] s_UpgradeOrder = [EItemType.weapons, EItemType.armor, EItemType.helmets, EItemType.binoculars];

    /// <summary>The last document applied, on the main thread.</summary>
    public PlayerDocument? lastDocument { get; private set; }

    /// <summary>Raised on the main thread after each document was applied, with its session flag.</summary>
    public event Action<PlayerDocument, bool>? documentApplied;

    /// <summary>Draws the number of a generated nickname; tests fix it.</summary>
    public Func<int> nicknameNumber { get; set; } = () => Random.Shared.Next(0, 10000);

    /// <summary>
    /// Main thread: one delivered document written into the shared state, section by section in a fixed order.
    /// A section that fails is logged with its name and the rest still apply.
    /// </summary>
    internal void ApplyDocument(PlayerDocument data, bool sessionChanged)
    {
        // Without a manager there is no session, and the identifier falls back to an empty string.
        var session = m_Manager?.GetSession();
        var playerId = session?.GetPlayerIdentifier(false) ?? string.Empty;
        // Compares the identifier kept from the previous document with the session's. If the
        // channel holds "A" and the session now reports "B", the client is locked; an empty
        // channel, as on a first sign-in, locks nothing. This must run before the support section,
        // which overwrites the channel with the new identifier.
        if (m_PlayerId != null && !string.IsNullOrEmpty(m_PlayerId.value) && m_PlayerId.value != playerId && m_LockClient != null)
        {
            m_LockClient.value = true;
        }
        if (m_Settings?.IsSandbox() == true && m_Sandbox != null)
        {
            m_Sandbox.value = true;
        }
        // Counted before the sections run, so the first document already reads 1 in the check for
        // unplanned documents near the end.
        m_ReceivedPlayerDocCount++;
        lastDocument = data;
        VarnexGetRoomList.SetPlayerId(playerId);
        // Popups stay open while the rollback popup is showing. An unset channel counts as not
        // showing.
        if (m_ShowRollbackPopup == null || !m_ShowRollbackPopup.value)
        {
            m_ResetPopups?.Raise();
        }
        // Held true while the sections write and lowered after them, so a listener can tell values
        // loaded from a document from later changes. Section catches what a section throws, so a
        // failed one does not leave this flag raised.
        Write(m_SettingValues, true);
        Section(data, "storeSpec", ["storeSpec"], () =>
        {
            m_TieredSpecials?.SetDictionary(data.storeSpec?.tiered);
            m_SimpleSubscription?.SetDictionary(data.storeSpec?.sub);
        });
        LogLine("Varnex::OnDataUpdate(" + (sessionChanged ? "True" : "False") + ")");

        Section(data, "statistics", ["statistics"], () =>
        {
            // Absent statistics reset the stats, while unreadable ones never get here, because
            // Section returns first and the old stats stay.
            if (data.statistics != null)
            {
                if (m_PlayerStats != null)
                {
                    data.statistics.Parse(m_PlayerStats);
                }
            }
            else
            {
                m_PlayerStats?.Reset();
            }
        });
        Section(data, "mail", ["mail"], () =>
        {
            if (data.mail != null && m_PlayerMail != null)
            {
                data.mail.Parse(m_PlayerMail);
            }
            // Runs after the parse so that requests which arrive already expired are withdrawn
            // too, and also when the document carries no mail, so that older requests still run
            // out.
            CancelOldMailRequests();
        });
        // These four values stand or fall together: an unreadable "mute" also leaves the squad,
        // friendly id and offer as they were.
        Section(data, "identity", ["squadId", "frid", "ofrs", "mute"], () =>
        {
            data.ParseSquadIdSO(m_SquadId);
            data.ParseFriendlyId(m_FriendlyId);
            data.ParseOfferId(m_OfferID);
            data.ParseMute(m_MutedPlayers, m_MutedPlayersChanged);
        });
        Section(data, "currencies", ["gold", "diamond", "traitPoint", "talentLvl", "recon", "pmp", "smen", "rank"], () =>
        {
            if (m_Currencies != null)
            {
                data.ParseCurrencies(m_Currencies);
            }
            data.ParseRank(m_Rank);
        });
        Section(data, "items", ["weapons", "armor", "helmets", "binoculars", "roles"], () =>
        {
            foreach (var type in s_ItemOrder)
            {
                data.ParseItems(type, SaveStates(type));
            }
        });
        Section(data, "crest", ["crest"], () => data.ParseCrests(m_AllCrests, m_OwnedCrests, m_AvailableCrests, m_ReceivedCrests));
        Section(data, "eqpcrest", ["eqpcrest"], () => data.ParseEquippedCrest(m_EquippedCrest));
        // Uses the same item keys as the items section except roles, so an unreadable weapon keeps
        // both its old state and its old upgrades. It has to follow that section, because
        // KeepRunningUpgrades corrects the states parsed there.
        Section(data, "upgrades", ["weapons", "armor", "helmets", "binoculars"], () =>
        {
            foreach (var type in s_UpgradeOrder)
            {
                data.ParseItemUpgrades(type, OwnedUpgrades(type));
            }
            KeepRunningUpgrades();
        });
        // Also lists "equipped", so traits keep their values when the equipped items could not be
        // read.
        Section(data, "trait", ["trait", "equipped"], () =>
        {
            if (m_TraitSave != null && m_NationType != null)
            {
                data.ParseTraits(m_TraitSave, m_NationType);
            }
        });
        Section(data, "equipped", ["equipped"], () =>
        {
            data.ParseEquippedItem(m_SaveStates);
            if (m_NationType != null)
            {
                data.ParseEquippedIndex(m_NationType, m_NationItemQuerry, m_ItemsIndexes);
            }
        });
        Section(data, "consumables", ["ammo", "camo", "meds", "mre", "eqpcnsm"], () =>
        {
            if (m_ConsumableSave != null)
            {
                data.ParseConsumables(m_ConsumableSave);
            }
            data.ParseEquippedConsumables(m_EquippedConsumables, m_ConsumableEquipChanged);
        });
        Section(data, "box", ["box"], () =>
        {
            data.ParseLootboxes(m_LootboxRewards, m_LootboxCount, m_HasLootboxes);
            if (m_LootboxFreePoints != null)
            {
                // A document without a box writes 0 here instead of keeping the earlier points.
                m_LootboxFreePoints.value = data.box?.fp ?? 0;
            }
            data.ParseLootboxDelivery(m_LootboxDeliveryData);
        });
        Section(data, "locations", ["locations"],
            () => data.ParseLocations(m_LocationOrder, m_AllLocations, m_AvailableLocations, m_UnlockedLocations, m_LocationsChanged));
        Section(data, "nations", ["nations", "equipped"], () =>
        {
            data.ParseAvailableNations(m_AvailableNations, m_ChangedAvailabledNations);
            data.ParseUnlockedNations(m_UnlockedNations, m_ChangedUnlockedNations, m_UnlockedNationCount);
            if (m_NationType != null)
            {
                data.ParseNationEquipment(m_NationEquipment, m_NationType);
            }
        });
        // UpdateAllItems gets no document and can only work from state already held, so it comes
        // after the item, equipped and nation sections.
        Section(data, "equipment objects", ["equipped"], () => m_PlayerEquipmentEvents?.UpdateAllItems());
        Section(data, "achvs", ["achvs"], () =>
        {
            // Both are cleared before the test, so a document without achievements leaves them
            // empty instead of keeping old claims.
            m_AchievementsClaimed?.Clear();
            m_AchievementTracking?.Clear();
            if (data.achvs != null && m_AchievementTracking != null && m_AchievementsClaimed != null)
            {
                data.achvs.Parse(m_AchievementTracking, m_AchievementsClaimed);
            }
        });
        Section(data, "deed", ["deed"], () => data.ParseDeeds(m_DeedsData));
        // Reads m_ItemsIndexes, m_UnlockedNations and m_UnlockedLocations, which the equipped,
        // nations and locations sections fill, so it must stay below them. Its keys include
        // "nations" and "equipped" so that a new setup is not matched against the old values of a
        // skipped section.
        Section(data, "mtchStp", ["mtchStp", "nations", "equipped"], () =>
        {
            // Without a match setup the present selection of items, character and location is left
            // alone.
            if (data.mtchStp is not { } setup)
            {
                return;
            }
            if (m_NationType != null)
            {
                setup.ParseActiveItems(m_CurrentSelectedItems, m_ItemsIndexes, m_UnlockedNations, m_NationType);
            }
            setup.ParseCharacterState(m_AllCharStates, m_CharContainer);
            setup.ParseLocationState(m_UnlockedLocations, m_LocationSelectionEvent, m_SavedLocationSelectionEvent, m_DefaultLocation);
        });

        // Has no keys, so an unreadable value cannot hold it back: what it writes comes from the
        // session and the settings, not from the document.
        Section(data, "support", [], () =>
        {
            Write(m_PlayerId, playerId);
            Write(m_DeviceId, m_Settings?.GetDeviceIdentifier() ?? string.Empty);
            var world = EntityWorld.defaultWorld;
            // Reads back the channel just written, or uses the session's identifier directly when
            // no channel is set.
            Put(world, new VarnexPlayerID { m_PlayerID = m_PlayerId?.value ?? playerId });
            Put(world, new VarnexDeviceID { m_DeviceID = m_DeviceId?.value ?? string.Empty });
            Put(world, new VarnexDeviceData { m_DeviceName = m_Settings?.GetDeviceModel(), m_DeviceOSVersion = m_Settings?.GetOSVersion() });
            SetSocialForSupport();
        });
        Section(data, "nick", ["nickedit"], () =>
        {
            var nick = m_Settings?.GetNick();
            // A nickname in the settings wins. Otherwise the platform user name is taken, or for a
            // player not signed in a generated one such as "Sniper #42", and SetNick stores it so
            // that the next document need not draw another number.
            if (string.IsNullOrEmpty(nick))
            {
                var account = Platform.GameServices.current;
                nick = account.isAuthenticated ? account.userName : "Sniper #" + nicknameNumber();
                m_Settings?.SetNick(nick);
            }
            // A missing or zero "nickedit" gives false. The flag is written before the name, so a
            // listener on the name already sees the matching flag.
            Write(m_PlayerNameChanged, data.nickedit is > 0);
            Write(m_PlayerName, nick);
        });

        Section(data, "iap", [], () =>
        {
            if (m_Manager != null)
            {
                VarnexBuyIAP.Setup(m_Manager.GetBuyCommand(), m_IAPStoreSetup);
            }
        });

        if (m_PlayerDataReceived != null)
        {
            m_PlayerDataReceived.value = true;
        }
        Write(m_ReceivedPlayerData, true);
        Write(m_SettingValues, false);
        // The first document is expected and so is one that answers a reset. A second document
        // with no reset in progress has a count of 2 and raises the event.
        if ((m_ResetInProgress == null || !m_ResetInProgress.value) && m_ReceivedPlayerDocCount > 1)
        {
            m_UnplannedPlayerDocReceived?.Raise();
        }
        documentApplied?.Invoke(data, sessionChanged);
    }

    /// <summary>A refresh during an upgrade: the item stays upgrading while its upgrade is still on its way.</summary>
    private void KeepRunningUpgrades()
    {
        foreach (var type in s_UpgradeOrder)
        {
            // Needs both containers; a type lacking either is passed over.
            if (SaveStates(type) is not { } states || OwnedUpgrades(type) is not { } upgrades)
            {
                continue;
            }
            foreach (var state in states.data)
            {
                // Only ever sets the flag. Clearing it is left to the parse of the item states.
                if (state != null && OwnedItemUpgrade.IsUpgrading(upgrades.Get(state.key)))
                {
                    state.SetFlag(EItemState.Upgrading, true);
                }
            }
        }
    }

    /// <summary>
    /// Indexed by the enum value. An array that is too short, such as the empty default, gives null
    /// instead of throwing, so callers have to accept null.
    /// </summary>
    private ItemStateContainer? SaveStates(EItemType type) => (int)type < m_SaveStates.Length ? m_SaveStates[(int)type] : null;

    private OwnedItemUpgrade? OwnedUpgrades(EItemType type) => (int)type < m_OwnedUpgrades.Length ? m_OwnedUpgrades[(int)type] : null;

    private void Put<T>(EntityWorld world, T component) where T : struct
    {
        // Nothing is written until Initialize has created the support entity, or once that entity
        // is gone.
        if (!world.Exists(m_SupportEntity))
        {
            return;
        }
        // The first write of a component type adds it and later ones overwrite it, so the entity
        // holds one of each.
        if (world.HasComponent<T>(m_SupportEntity))
        {
            world.SetComponent(m_SupportEntity, component);
        }
        else
        {
            world.AddComponent(m_SupportEntity, component);
        }
    }

    /// <summary>
    /// One section of the step. When the reader left out a value under one of its keys, the whole section keeps
    /// what it holds, so no section is applied half; a section that throws is logged and the rest go on.
    /// </summary>
    private static void Section(PlayerDocument data, string section, string[] keys, Action apply)
    {
        foreach (var path in data.unreadablePaths)
        {
            // Cuts the path down to its top-level key: "box.fp" gives "box" and "nations[2]" gives
            // "nations". The match with the keys is exact, so a section must list each document
            // key it depends on.
            var root = path.Split('.', '[')[0];
            if (System.Array.IndexOf(keys, root) >= 0)
            {
                LogError($"{nameof(VarnexClient)}::{nameof(ApplyDocument)} the section \"{section}\" keeps its values: \"{path}\" could not be read");
                return;
            }
        }
        try
        {
            // If this throws, values the section had already written stay written; only the rest
            // of that section is lost.
            apply();
        }
        catch (Exception e)
        {
            LogError($"{nameof(VarnexClient)}::{nameof(ApplyDocument)} the section \"{section}\" could not be applied: {e.GetType().Name}: {e.Message}");
        }
    }

    /// <summary>Withdraws or declines the player's squad mail requests that have expired.</summary>
    public void CancelOldMailRequests()
    {
        if (m_PlayerMail == null)
        {
            return;
        }
        // The time is 0 while the client has no clock, and then no request counts as expired. A
        // request that expires exactly now is kept until a later pass.
        var now = varnexTime;
        // Collected first: the map changes as each one is removed.
        var expired = m_PlayerMail.requests.Where(r => r.Value != null && r.Value.expires < now).Select(r => r.Key).ToList();
        foreach (var key in expired)
        {
            // Removed from the local map before the request is sent, so the mail does not wait for
            // the backend's answer.
            m_PlayerMail.RemoveRequest(key);
            VarnexRequestJoin.SendRequest(key, null, true, null);
        }
    }
}
