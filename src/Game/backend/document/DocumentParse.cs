/*
 * Copies the sections of a player document into channels, containers and state assets supplied by
 * the caller. Sections that describe a full set, such as items, equipment and consumables, are
 * reset first and then filled, so entries missing from the new document do not linger; others,
 * such as rank and deeds, leave their target alone when absent. Dictionary sections are matched by
 * walking the game's own states and looking up their keys, so unknown document keys are ignored.
 * Enumeration values often serve as container positions, and the private helpers at the end check
 * the upper bound and null slots before writing.
 */
using System.Globalization;
using Engine;
using Fennick.Configs;
using Fennick.Configs.Containers;
using Fennick.Configs.Items;
using Fennick.Consumable;
using SOEvents;

namespace Fennick.VarnexData;

/// <summary>
/// The parse operations of the player document and its records: each reads one section and writes its targets,
/// on the main thread. A value the game cannot take (a purchase state outside the enumeration) is logged with its
/// key and skipped.
/// </summary>
public static partial class DocumentParse
{
    /// <summary>
    /// The flags that ParseItemsDictionary takes off each state before it applies a document. A
    /// flag covered by this value does not survive a parse unless something sets it again.
    /// </summary>
    private const EItemState ClearedOnEveryDocument = (EItemState)247;

    public static void Parse(this Rank rank, IntEvent? level, LongEvent? experience)
    {
        if (level != null)
        {
            level.value = rank.level;
        }
        if (experience != null)
        {
            experience.value = rank.xp;
        }
    }

    /// <summary>
    /// A document without a rank leaves the level as it was, rather than writing 0.
    /// </summary>
    public static void ParseRank(this PlayerDocument document, IntEvent? level)
    {
        if (document.rank != null && level != null)
        {
            level.value = document.rank.level;
        }
    }

    public static void ParseCurrencies(this PlayerDocument document, LongSOEventContainer currencies)
    {
        // An absent balance arrives as null and is written as 0. Xp is the exception: it comes
        // from the rank record, and without one its channel keeps the last value.
        ParseSingleCurrency(currencies, ECurrencyType.Gold, document.gold);
        ParseSingleCurrency(currencies, ECurrencyType.Diamond, document.diamond);
        ParseSingleCurrency(currencies, ECurrencyType.TraitPoint, document.traitPoint);
        ParseSingleCurrency(currencies, ECurrencyType.TalentLvl, document.talentLvl);
        ParseSingleCurrency(currencies, ECurrencyType.Recon, document.recon);
        ParseSingleCurrency(currencies, ECurrencyType.Pumpkin, document.pmp);
        ParseSingleCurrency(currencies, ECurrencyType.Snowmen, document.smen);
        if (document.rank != null)
        {
            ParseSingleCurrency(currencies, ECurrencyType.Xp, document.rank.xp);
        }
    }

    public static void ParseSingleCurrency(LongSOEventContainer currencies, ECurrencyType type, long? value)
    {
        // The currency's number is its position in the container, so reordering either one would
        // send balances to the wrong channel. A container too short for the type is skipped.
        var index = (int)type;
        if (index < currencies.length && currencies[index] != null)
        {
            currencies[index].value = value ?? 0;
        }
    }

    public static void ParseSquadIdSO(this PlayerDocument document, StringEvent? squadId)
    {
        if (squadId != null)
        {
            // Null and empty both become the empty string, so listeners have one value to test for
            // no squad.
            squadId.value = string.IsNullOrEmpty(document.squadId) ? string.Empty : document.squadId;
        }
    }

    public static void ParseFriendlyId(this PlayerDocument document, LongEvent? friendlyId)
    {
        if (friendlyId != null)
        {
            friendlyId.value = document.frid ?? 0;
        }
    }

    public static void ParseOfferId(this PlayerDocument document, StringEvent? offerId)
    {
        if (offerId != null)
        {
            // The number is formatted with the invariant culture, so the same offer gives the same
            // text on every device; no offer gives the empty string.
            offerId.value = document.ofrs?.id is { } id ? id.ToString(CultureInfo.InvariantCulture) : string.Empty;
        }
    }

    public static void ParseEquippedCrest(this PlayerDocument document, StringEvent? crest)
    {
        if (crest != null)
        {
            // An absent crest is written as null, not as an empty string as in ParseSquadIdSO, so
            // listeners can receive null here.
            crest.value = document.eqpcrest!;
        }
    }

    public static void ParseMute(this PlayerDocument document, StringContainer? muted, SOEvent? changed)
    {
        if (muted == null)
        {
            return;
        }
        if (document.mute is { Count: > 0 } mute)
        {
            var ids = mute.Keys.ToArray();
            // Returns without raising the event when the ids are equal in content and order. The
            // same ids in another order count as a change and are stored again.
            if (muted.SequenceEqual(ids))
            {
                return;
            }
            muted.Initialize(ids);
        }
        else
        {
            // With nobody muted there is no comparison: the list is cleared and the event raised
            // even if it was already empty.
            muted.Clear();
        }
        changed?.Raise();
    }

    public static void Parse(this Stats stats, PlayerStats target)
    {
        // Counters overwrite the target's values, they do not add to them; adding is the work of
        // Append. Set skips a channel that the target lacks.
        Set(target.m_Score, stats.score);
        Set(target.m_Assists, stats.assists);
        Set(target.m_BodyShots, stats.bodyHit);
        Set(target.m_BodyKills, stats.bodyKill);
        Set(target.m_Deaths, stats.death);
        Set(target.m_FastKills, stats.fastKill);
        Set(target.m_HeadShots, stats.headHit);
        Set(target.m_HeadKills, stats.headKill);
        Set(target.m_MarkedKills, stats.markedKill);
        Set(target.m_Spottings, stats.spotting);
        Set(target.m_Wins, stats.wins);
        Set(target.m_Losses, stats.loses);
        Set(target.m_FriendHits, stats.friendHits);
        Set(target.m_EnemiesInjured, stats.enemiesInjured);
        Set(target.m_SurvivalPersonalBest, stats.srvlBest);
        if (stats.bmdls == null)
        {
            return;
        }
        // Only the medal types in the record are written. A type it does not name, or a record
        // without medals, leaves the target's earlier score.
        foreach (var (type, count) in stats.bmdls)
        {
            target.SetBattleMedalScore(type, count);
        }
    }

    /// <summary>Adds another record's counters (the survival best excepted) and medals to this one.</summary>
    public static void Append(this Stats stats, Stats other)
    {
        stats.score += other.score;
        stats.assists += other.assists;
        stats.bodyHit += other.bodyHit;
        stats.bodyKill += other.bodyKill;
        stats.death += other.death;
        stats.fastKill += other.fastKill;
        stats.headHit += other.headHit;
        stats.headKill += other.headKill;
        stats.markedKill += other.markedKill;
        stats.spotting += other.spotting;
        stats.wins += other.wins;
        stats.loses += other.loses;
        stats.friendHits += other.friendHits;
        stats.enemiesInjured += other.enemiesInjured;
        stats.revenges += other.revenges;
        stats.botKills += other.botKills;
        // Created before the other record is checked, so this record has a medal map after the
        // call even when the other has none.
        stats.bmdls ??= new Dictionary<EBattleMedalTypes, int>();
        if (other.bmdls == null)
        {
            return;
        }
        foreach (var (type, count) in other.bmdls)
        {
            // A type seen for the first time starts from 0: {A: 2} plus {A: 3, B: 1} gives {A: 5,
            // B: 1}.
            stats.bmdls[type] = stats.bmdls.GetValueOrDefault(type) + count;
        }
    }

    public static void Parse(this Mail mail, MailRequests target)
    {
        if (mail.requests != null)
        {
            target.requests = mail.requests;
        }
    }

    /// <summary>The state takes the entry's purchase state; one outside the enumeration is logged and the state keeps its own.</summary>
    public static void Parse(this Item item, ItemState state)
    {
        // The number comes from the document and may match no named state. On the path through
        // ParseItemsDictionary the state was set to Locked beforehand, so a rejected value leaves
        // the item locked.
        if (!Enum.IsDefined(item.pst))
        {
            Log.Error($"{nameof(PlayerDocument)}::{nameof(Parse)} \"{state.key}\" has the purchase state {(int)item.pst}, which is not one; it keeps {state.GetPurchaseState()}");
            return;
        }
        state.SetPurchaseState((int)item.pst);
    }

    public static void ParseItems(this PlayerDocument document, EItemType type, ItemStateContainer? states)
    {
        if (states == null)
        {
            return;
        }
        // Each kind has its own dictionary type, hence the switch into one generic method. For a
        // kind not listed, the states are not even reset.
        switch (type)
        {
            case EItemType.weapons: ParseItemsDictionary(document.weapons, states); break;
            case EItemType.helmets: ParseItemsDictionary(document.helmets, states); break;
            case EItemType.armor: ParseItemsDictionary(document.armor, states); break;
            case EItemType.binoculars: ParseItemsDictionary(document.binoculars, states); break;
            case EItemType.roles: ParseItemsDictionary(document.roles, states); break;
        }
    }

    public static void ParseItemsDictionary<T>(Dictionary<string, T>? items, ItemStateContainer states) where T : Item
    {
        // The first pass locks everything and clears the flags; the second applies what the
        // document holds. An item missing from the document therefore ends up locked, and a null
        // dictionary locks the whole container.
        foreach (var state in states.data)
        {
            if (state == null)
            {
                continue;
            }
            state.SetPurchaseState((int)EPurchaseState.Locked);
            state.SetFlag(ClearedOnEveryDocument, false);
        }
        if (items == null)
        {
            return;
        }
        foreach (var state in states.data)
        {
            if (state != null && items.TryGetValue(state.key, out var item) && item != null)
            {
                item.Parse(state);
            }
        }
    }

    public static void ParseItemUpgrades(this PlayerDocument document, EItemType type, OwnedItemUpgrade? upgrades)
    {
        if (upgrades == null)
        {
            return;
        }
        // Roles have no case here, so calling this with that kind leaves the upgrades untouched.
        switch (type)
        {
            case EItemType.weapons: ParseItemUpgradesDictionary(document.weapons, upgrades); break;
            case EItemType.helmets: ParseItemUpgradesDictionary(document.helmets, upgrades); break;
            case EItemType.armor: ParseItemUpgradesDictionary(document.armor, upgrades); break;
            case EItemType.binoculars: ParseItemUpgradesDictionary(document.binoculars, upgrades); break;
        }
    }

    public static void ParseItemUpgradesDictionary<T>(Dictionary<string, T>? items, OwnedItemUpgrade upgrades) where T : UpgradableItem
    {
        if (items == null)
        {
            // No section at all resets the whole asset; with a section, only the entries without a
            // matching item are reset, in the loop below. Either way no upgrade of an earlier
            // document stays on an item that is gone.
            upgrades.Reset();
            return;
        }
        for (var i = 0; i < upgrades.count; i++)
        {
            var entry = upgrades[i];
            if (items.TryGetValue(entry.m_Key, out var item) && item != null)
            {
                item.ParseUpgrades(entry);
            }
            else
            {
                entry.Reset();
            }
        }
    }

    public static void ParseUpgrades(this UpgradableItem item, OwnedItemUpgrade.ItemContainer entry)
    {
        // The numbers are positions in the entry's option list: barrel 0, muzzle 1, trigger 2,
        // magazine 3, sight 4, buttstock 5. The statements do not stand in that order, so go by
        // the number. The asset's options must be laid out the same way, or levels land on the
        // wrong part.
        switch (item)
        {
            case Weapon weapon:
                weapon.barrel.Parse(Option(entry, 0));
                weapon.buttstock.Parse(Option(entry, 5));
                weapon.magazine.Parse(Option(entry, 3));
                weapon.muzzle.Parse(Option(entry, 1));
                weapon.sight.Parse(Option(entry, 4));
                weapon.trigger.Parse(Option(entry, 2));
                break;
            case Helmet helmet:
                helmet.armor.Parse(Option(entry, 0));
                break;
            case Armor armor:
                armor.armor.Parse(Option(entry, 0));
                break;
            case Binoculars binoculars:
                binoculars.lens.Parse(Option(entry, 0));
                break;
        }
    }

    public static void Parse(this Upgrade upgrade, OwnedItemUpgrade.OptionContainer? options)
    {
        if (options == null)
        {
            return;
        }
        // Path a belongs at position 0 and path b at position 1; SetPath skips a position that the
        // asset does not have.
        SetPath(options, 0, upgrade.a);
        SetPath(options, 1, upgrade.b);
    }

    public static void ParseEquippedItem(this PlayerDocument document, ItemStateContainer?[] states)
    {
        // The mark is taken off every state in all containers before any is set, so an item that
        // was swapped out loses it.
        foreach (var container in states)
        {
            if (container == null)
            {
                continue;
            }
            foreach (var state in container.data)
            {
                state?.SetFlag(EItemState.Equipped, false);
            }
        }
        if (document.equipped == null)
        {
            return;
        }
        // The mark does not record a nation: an item counts as equipped when at least one nation's
        // entry names it.
        foreach (var entry in document.equipped.Values)
        {
            if (entry == null)
            {
                continue;
            }
            Equip(states, EItemType.armor, entry.armor);
            Equip(states, EItemType.binoculars, entry.binoculars);
            Equip(states, EItemType.helmets, entry.helmets);
            Equip(states, EItemType.weapons, entry.weapons);
            Equip(states, EItemType.roles, entry.roles);
        }
    }

    public static void ParseTraits(this PlayerDocument document, TraitSave traits, EnumType nations)
    {
        // Clearing comes first, because doing it after either initializer would wipe what that one
        // had just filled in.
        traits.Clear();
        traits.InitializeRangeTraits(nations, document.equipped);
        traits.InitializeTraitTracking(document.trait);
    }

    public static void ParseConsumables(this PlayerDocument document, ConsumableStates states)
    {
        // The reset has to precede the four calls, since each writes only the entries found in its
        // map and skips a missing map altogether.
        states.ResetStates();
        ParseConsumableType(document.ammo, EConsumableType.ammo, states);
        ParseConsumableType(document.camo, EConsumableType.camo, states);
        ParseConsumableType(document.meds, EConsumableType.meds, states);
        ParseConsumableType(document.mre, EConsumableType.mre, states);
    }

    public static void ParseConsumableType(Dictionary<string, VarnexData.Consumable>? map, EConsumableType type, ConsumableStates states)
    {
        if (map == null)
        {
            return;
        }
        foreach (var entry in states.data)
        {
            // An entry must match by type as well as id, so the same id used under two types
            // cannot take the other's counts.
            if (entry == null || entry.type != type || !map.TryGetValue(entry.id, out var consumable) || consumable == null)
            {
                continue;
            }
            entry.m_Count.value = consumable.cnt;
            // An undefined refill value is logged and skipped on its own; the count, purchased
            // count and tier of the same entry are still written.
            if (Enum.IsDefined(consumable.auto))
            {
                entry.m_Refill.value = consumable.auto;
            }
            else
            {
                Log.Error($"{nameof(PlayerDocument)}::{nameof(ParseConsumableType)} \"{entry.id}\" has the refill {(int)consumable.auto}, which is not one; it is skipped");
            }
            entry.m_PurchasedCount.value = consumable.pcnt;
            entry.m_Tier.value = consumable.tier;
        }
    }

    public static void ParseEquippedConsumables(this PlayerDocument document, StringEventContainer? slots, BoolEvent? changed)
    {
        if (slots != null)
        {
            // A missing section resets all slots, while a section that lacks one type writes an
            // empty string to that slot.
            if (document.eqpcnsm is { } equipped)
            {
                SetSlot(slots, (int)EConsumableType.ammo, equipped.ammo ?? string.Empty);
                SetSlot(slots, (int)EConsumableType.camo, equipped.camo ?? string.Empty);
                SetSlot(slots, (int)EConsumableType.meds, equipped.meds ?? string.Empty);
                SetSlot(slots, (int)EConsumableType.mre, equipped.mre ?? string.Empty);
            }
            else
            {
                slots.ResetValues();
            }
        }
        if (changed != null)
        {
            // Set to true on each call, even without slots or with the same content; it signals
            // that the section was parsed, not that it differs.
            changed.value = true;
        }
    }

    public static void ParseLootboxes(this PlayerDocument document, LootboxRewardData? rewards, LootboxCount? count, BoolEvent? hasLootboxes)
    {
        if (document.box is { } box)
        {
            // Without a pending list in the document, the rewards object keeps what it holds, and
            // that still counts as pending below.
            if (box.pend != null)
            {
                rewards?.Initialize(box.pend);
            }
            // Read after Initialize, so it reflects the rewards just loaded. With cnt 0 and two
            // rewards pending, hasLootboxes is still true, since unopened boxes and unclaimed
            // rewards both count.
            var pending = rewards?.count ?? 0;
            count?.Initialize(box.cnt, box.used, pending);
            if (hasLootboxes != null)
            {
                hasLootboxes.value = box.cnt > 0 || pending > 0;
            }
            return;
        }
        // Without a box section the counts go to zero and the channel to false, but the rewards
        // object is not touched.
        count?.Initialize(0, 0, 0);
        if (hasLootboxes != null)
        {
            hasLootboxes.value = false;
        }
    }

    public static void ParseLootboxDelivery(this PlayerDocument document, LootboxDeliveryData? deliveries)
    {
        if (deliveries == null)
        {
            return;
        }
        // Emptied before the check, so a document without slots leaves no deliveries from the
        // previous one.
        deliveries.m_DeliveryData.Clear();
        if (document.box?.slots != null)
        {
            deliveries.Initialize(document.box.slots);
        }
    }

    public static void ParseAvailableNations(this PlayerDocument document, StringContainer? available, BoolEvent? changed)
    {
        if (available == null)
        {
            return;
        }
        available.Clear();
        // Without unlocks the list stays empty and the method ends before writing changed, which
        // keeps its last value.
        if (document.nations?.unlocks is not { } unlocks)
        {
            return;
        }
        foreach (var (name, nation) in unlocks)
        {
            // The word or belongs to the pattern, so the null check guards both states. Purchased
            // nations are left out, as this list holds those open but not yet bought.
            if (nation != null && nation.pst is EPurchaseState.Unlocked or EPurchaseState.NewUnlocked)
            {
                available.Add(name);
            }
        }
        if (changed != null)
        {
            // Despite its name, the channel tells whether any nation is available, not whether the
            // list differs from before.
            changed.value = available.length > 0;
        }
    }

    public static void ParseUnlockedNations(this PlayerDocument document, StringContainer? unlocked, SOEvent? changed, IntEvent? count)
    {
        if (unlocked == null)
        {
            return;
        }
        if (document.nations?.unlockOrder is { } order)
        {
            // The order is kept as the document gives it, because ParseActiveItems pairs positions
            // in its nation list with positions in the match setup.
            unlocked.Initialize(order);
            if (count != null)
            {
                count.value = order.Length;
            }
            // Raised last, so a listener finds both the list and the count already updated. The
            // path without an unlock order clears both but raises nothing.
            changed?.Raise();
            return;
        }
        unlocked.Clear();
        if (count != null)
        {
            count.value = 0;
        }
    }

    public static void ParseNationEquipment(this PlayerDocument document, StringEventContainer?[] nationEquipment, EnumType nations)
    {
        // All nations are reset first, so one that is missing from the document keeps no equipment
        // of an earlier one.
        foreach (var container in nationEquipment)
        {
            container?.ResetValues();
        }
        if (document.equipped == null)
        {
            return;
        }
        foreach (var (nation, entry) in document.equipped)
        {
            // The nation's number selects the container and the item kind's number the slot in it.
            // A name unknown to the enumeration gives a negative number and is skipped.
            var n = nations.IndexOf(nation, true);
            if (entry == null || n < 0 || n >= nationEquipment.Length || nationEquipment[n] is not { } slots)
            {
                continue;
            }
            // A piece the entry lacks is written as null, where ParseEquippedConsumables would
            // write an empty string. Roles are not written here.
            SetSlot(slots, (int)EItemType.weapons, entry.weapons!);
            SetSlot(slots, (int)EItemType.helmets, entry.helmets!);
            SetSlot(slots, (int)EItemType.armor, entry.armor!);
            SetSlot(slots, (int)EItemType.binoculars, entry.binoculars!);
        }
    }

    public static void ParseDeeds(this PlayerDocument document, DeedsData? deeds)
    {
        if (document.deed != null && deeds != null)
        {
            // Absent slots are passed as an empty dictionary, so Initialize gets a map either way.
            // A document without deeds leaves the target as it was.
            deeds.Initialize(document.deed.slots ?? new Dictionary<int, Deeds.DeedSlotData>(), document.deed.end);
        }
    }

    public static void Parse(this Achievements achievements, AchievementTrackingData tracking, AchievementsClaimedData claims)
    {
        // Both targets are reset even if the record carries neither part, so old progress and
        // claims go away together.
        tracking.Reset();
        claims.Reset();
        if (achievements.track != null)
        {
            tracking.Initialize(achievements.track);
        }
        if (achievements.claim != null)
        {
            claims.Initialize(achievements.claim);
        }
        // Notifies only once the claims are filled too, so a listener that reads both sees them
        // from the same document.
        tracking.Invoke();
    }

    private static void SetPath(OwnedItemUpgrade.OptionContainer options, int index, Upgrade.Path path)
    {
        if (index >= options.count || options[index] == null)
        {
            return;
        }
        options[index].upgradeLevel = path.lvl;
        options[index].delivery = path.delivery;
    }

    /// <summary>
    /// Returns null past the end, which Parse for an upgrade ignores; an item asset with fewer
    /// options than its class has parts is therefore accepted.
    /// </summary>
    private static OwnedItemUpgrade.OptionContainer? Option(OwnedItemUpgrade.ItemContainer entry, int index)
        => index < entry.count ? entry[index] : null;

    private static void Equip(ItemStateContainer?[] states, EItemType type, string? name)
    {
        // Does nothing for an empty name, a kind beyond the array, a missing container or a name
        // that no state has, so an unknown item in the document is passed over silently.
        if (string.IsNullOrEmpty(name) || (int)type >= states.Length || states[(int)type]?.Get(name) is not { } state)
        {
            return;
        }
        // Several nations can equip the same item; the check leaves the state alone from the
        // second one on.
        if (!state.CheckFlag(EItemState.Equipped))
        {
            state.SetFlag(EItemState.Equipped, true);
        }
    }

    private static void SetSlot(StringEventContainer slots, int index, string value)
    {
        if (index < slots.length && slots[index] != null)
        {
            slots[index].value = value;
        }
    }

    private static void Set(IntEvent? channel, int value)
    {
        if (channel != null)
        {
            channel.value = value;
        }
    }

    /// <summary>
    /// The overload is picked by the channel's type, so an int counter going to a LongEvent is
    /// widened without loss.
    /// </summary>
    private static void Set(LongEvent? channel, long value)
    {
        if (channel != null)
        {
            channel.value = value;
        }
    }
}
