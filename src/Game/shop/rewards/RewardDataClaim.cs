/*
 * Static helpers that each apply one section of a reward to the channels or containers passed in,
 * keeping no state of their own. A null section ends the call before anything changes. Dictionary
 * keys go through NameOf, which cuts them at the first dot. Unknown consumables and crests are
 * logged and skipped, an unknown item is passed over without a log, and the remaining keys still
 * apply.
 */
using System.Globalization;
using Engine;
using Fennick.Configs;
using Fennick.Configs.Containers;
using Fennick.Consumable;
using Fennick.VarnexData;
using SOEvents;

namespace Fennick.UI.MainMenu;

/// <summary>
/// Applies one section of a backend reward record to the local state at once; the player document that follows
/// overwrites the same state.
/// </summary>
public class RewardDataClaim
{
    public const string ConsumableMissing = "{0}::{1} save for received reward does not exist: type:{2} id:{3}";
    public const string CrestMissing = "{0}::{1} received crest does not exist: {2}";

    /// <summary>A present amount is added, so the channel is raised also for a present 0.</summary>
    public static void ClaimCurrency(LongEvent? currency, long? amount)
    {
        if (currency != null && amount is { } value)
            currency.value += value;
    }

    public static void ClaimItem(ItemStateContainer?[]? items, int itemType, Dictionary<string, int>? dictionary,
        StringEvent? navigationName, IntEvent? navigationType)
    {
        if (dictionary == null)
            return;
        var container = items != null && itemType >= 0 && itemType < items.Length ? items[itemType] : null;
        foreach (var (key, steps) in dictionary)
        {
            var name = NameOf(key);
            // The dictionary's number is the count of steps handed to the item's state. The
            // navigation name is written even when no state is found, and the last key walked is
            // the one that stays.
            container?.Get(name)?.MoveState(steps);
            navigationName?.SetValue(name);
        }
        // Written after the names, so a listener of the type already finds the name in place; an
        // empty dictionary sets the type too.
        navigationType?.SetValue(itemType);
    }

    public static void ClaimConsumable(EConsumableType type, ConsumableStates? states, Dictionary<string, int>? dictionary, BoolEvent? received)
    {
        if (dictionary == null)
            return;
        var entries = states?.GetTypeData(type);
        foreach (var (key, count) in dictionary)
        {
            var id = NameOf(key);
            // Ids must match exactly, case included.
            var entry = entries?.FirstOrDefault(e => string.Equals(e.m_Id, id, StringComparison.Ordinal));
            if (entry == null)
            {
                Log.Error(string.Format(CultureInfo.InvariantCulture, ConsumableMissing, nameof(RewardDataClaim), nameof(ClaimConsumable), type, id));
                continue;
            }
            // The number is an increase and not a new total: 3 held and 2 received make 5.
            entry.m_Count.value += count;
        }
        // Set once per section, after the counts are updated, and also when no key matched.
        received?.SetValue(true);
    }

    /// <summary>An unknown crest name is logged and skipped; a crest already owned is not added again.</summary>
    public static void ClaimCrest(MetaObjectContainer? allCrests, MetaObjectList? ownedCrests, MetaObjectList? availableCrests, Dictionary<string, int>? dictionary)
    {
        if (dictionary == null || allCrests == null)
            return;
        // Only the keys matter: a crest is either owned or not, so the number beside it is not
        // read.
        foreach (var key in dictionary.Keys)
        {
            var name = NameOf(key);
            var crest = allCrests.Find(name);
            if (crest == null)
            {
                Log.Error(string.Format(CultureInfo.InvariantCulture, CrestMissing, nameof(RewardDataClaim), nameof(ClaimCrest), name));
                continue;
            }
            if (ownedCrests != null && ownedCrests.IndexOf(crest) < 0)
                ownedCrests.Add(crest);
            // Runs for a crest already owned as well, so an owned crest does not linger among the
            // available ones.
            availableCrests?.Remove(crest);
        }
    }

    public static void ClaimBox(LootboxCount? count, LootBoxes? box, SOEvent? openWindow)
    {
        if (box == null)
            return;
        // The count is handled before the event, so listeners that open the window run after the
        // purchase is booked.
        count?.Buy(box.cnt);
        openWindow?.Raise();
    }

    private static string NameOf(string key)
    {
        // For example "m4.2" gives "m4", and a key without a dot is returned unchanged. Two keys
        // such as "m4.1" and "m4.2" therefore act on the same entry, one after the other.
        int dot = key.IndexOf('.', StringComparison.Ordinal);
        return dot < 0 ? key : key[..dot];
    }
}
