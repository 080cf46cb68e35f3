/*
 * Holds the state the lootbox tests share between components: box counters, pending rewards and
 * the bought state of two weapons and one helmet. A test passes these same objects to the
 * components it builds, so a change made by one is seen by the others and by the assertions. Box
 * parses a pending box from JSON.
 */
using Engine;
using Fennick.Backend;
using Fennick.Configs;
using Fennick.Configs.Containers;
using Fennick.Configs.Items;
using Fennick.VarnexData;
using SOEvents;

namespace Game.Tests.Shop.Lootbox;

/// <summary>The lootbox state assets as the menu's content holds them, and pending boxes written as the backend sends them.</summary>
internal sealed class LootboxRig
{
    public readonly LootboxCount Count = ConfigAsset.Create<LootboxCount>("LootboxCount");
    public readonly LootboxRewardData Rewards = ConfigAsset.Create<LootboxRewardData>("LootboxRewards");
    public readonly ItemStateContainer Weapons = ConfigAsset.Create<ItemStateContainer>("WeaponStates");
    public readonly ItemStateContainer Helmets = ConfigAsset.Create<ItemStateContainer>("HelmetStates");

    public LootboxRig()
    {
        // LootboxCount keeps each counter in an asset of its own, so they have to be created
        // before Initialize or a component uses them.
        Count.m_Count = ConfigAsset.Create<IntEvent>();
        Count.m_Used = ConfigAsset.Create<IntEvent>();
        Count.m_Available = ConfigAsset.Create<IntEvent>();
        Count.m_TotalAvailable = ConfigAsset.Create<IntEvent>();
        Count.m_PossibleQuickPick = ConfigAsset.Create<BoolEvent>();
        Count.m_PickingInProgress = ConfigAsset.Create<BoolEvent>();
        Weapons.m_Data = [Item("usa_rifle_01", bought: true), Item("usa_rifle_04", bought: false)];
        Helmets.m_Data = [Item("usa_helmet_02", bought: true)];
    }

    /// <summary>By item kind: weapons 0, helmets 1.</summary>
    public ItemStateContainer?[] Items => [Weapons, Helmets];

    /// <summary>
    /// Without the Bought flag the item is known but does not count as owned.
    /// </summary>
    private static ItemState Item(string key, bool bought)
    {
        var state = new ItemState(key);
        if (bought)
            state.SetFlag(EItemState.Bought);
        return state;
    }

    public static LootBoxes.PendingData Box(string json) => BackendJson.Deserialize<LootBoxes.PendingData>(json)!;
}
