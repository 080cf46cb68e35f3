/*
 * Builds a small set of offer data in memory for tests. The constructor fills the enumerations,
 * nations and inventory, and AddOffer then adds an offer and its rewards under one shared id.
 * Reward entries are written as field and value pairs, usually from the Weapon, Crest and Currency
 * helpers, and are turned into arrays whose slots follow RewardFieldNames. Offer and Reward give
 * the matching keys for reading the values back.
 */
using Engine;
using Fennick.Configs;
using Fennick.Configs.Containers;
using Fennick.Configs.Items;

namespace Game.Tests.Shop.Offers;

/// <summary>Offer configurations with reward entries, two nations of items and the player's inventory around them.</summary>
internal sealed class OfferContentRig
{
    /// <summary>
    /// The position of a name is the slot of its value in each reward entry. Names are compared
    /// exactly, so "ammount" must be spelled this way in callers too.
    /// </summary>
    public static readonly string[] RewardFieldNames =
        ["rewardSortLine", "rewardType", "itemType", "itemUnlockNation", "itemUnlockOrder", "offerRewardId", "nation", "order", "crestId", "currencyType", "ammount", "type", "rewardId"];

    public readonly EnumType offerFields = ConfigAsset.Create<EnumType>();
    public readonly EnumType rewardFields = ConfigAsset.Create<EnumType>();
    public readonly EnumType nations = ConfigAsset.Create<EnumType>();
    public readonly MetaObjectContainer offers = ConfigAsset.Create<MetaObjectContainer>();
    public readonly MetaObjectContainer rewards = ConfigAsset.Create<MetaObjectContainer>();
    public readonly StringContainer unlockOrder = ConfigAsset.Create<StringContainer>();
    public readonly MetaNationItemsContainer items = ConfigAsset.Create<MetaNationItemsContainer>();
    public readonly ItemStateContainer weaponStates = ConfigAsset.Create<ItemStateContainer>();
    public readonly ItemStateContainer helmetStates = ConfigAsset.Create<ItemStateContainer>();
    public readonly MetaObjectList ownedCrests = ConfigAsset.Create<MetaObjectList>();

    public OfferContentRig()
    {
        // The values in AddOffer are given in this order, so the two must change together; Title
        // and SubTitle come last and receive no value there.
        offerFields.m_EnumValues = ["Duration", "Delay", "Fallback", "Sku", "Money", "Title", "SubTitle"];
        rewardFields.m_EnumValues = RewardFieldNames;
        nations.m_EnumValues = ["USA", "USSR", "Germany"];
        // Deliberately unlike the enumeration: USSR has place 0 here but index 1 there, and
        // Germany has no place, so code that confuses place with index picks the wrong nation.
        unlockOrder.Initialize(["USSR", "USA"]);
        // nation index by enumeration: USA 0, USSR 1, Germany 2; each has weapons and helmets
        items.m_Nations = [Nation("usa"), Nation("ussr"), Nation("germany")];
        // Only USA and USSR items have a state; the German ones exist in the configuration alone.
        weaponStates.Initialize([new ItemState("usa_w0"), new ItemState("usa_w1"), new ItemState("ussr_w0"), new ItemState("ussr_w1")]);
        helmetStates.Initialize([new ItemState("usa_h0"), new ItemState("ussr_h0")]);
    }

    /// <summary>
    /// Weapons are at index 0 and helmets at 1, the same order as the lists in Nation; the two null
    /// slots are kinds without states. A new array is built on each read, but the containers in it
    /// are shared.
    /// </summary>
    public ItemStateContainer?[] itemStates => [weaponStates, helmetStates, null, null];

    private static ItemContainer Nation(string prefix) => new()
    {
        m_Items = [List(prefix + "_w0", prefix + "_w1"), List(prefix + "_h0")],
    };

    private static MetaObjectContainer List(params string[] names)
    {
        var list = ConfigAsset.Create<MetaObjectContainer>();
        list.Initialize(names.Select(n => ConfigAsset.Create<MetaObject>(n)).ToArray());
        return list;
    }

    /// <summary>
    /// An unknown name is not rejected here: IndexOf returns -1 and the key is built with it.
    /// </summary>
    public EnumValue Offer(string field) => new(offerFields, System.Array.IndexOf(offerFields.m_EnumValues, field));

    public EnumValue Reward(string field) => new(rewardFields, System.Array.IndexOf(RewardFieldNames, field));

    /// <summary>An offer named by its id with its fallback value and sku, and reward entries given as field/value pairs.</summary>
    public MetaObject AddOffer(string id, int fallback, string sku, params (string Field, long Value)[][] entries)
    {
        var values = ConfigAsset.Create<EnumLinkedContainer>();
        // One value per field in the order of offerFields: Duration, Delay, Fallback, Sku, Money.
        values.m_Data = [new EnumLinkedData(offerFields, new LongValue { value = 3_600_000 }, new LongValue { value = 60_000 },
            new IntValue { value = fallback }, new StringValue { value = sku }, new StringValue { value = "2.99" })];
        var offer = ConfigAsset.Create<MetaObject>(id);
        offer.value = values;
        offers.Add(offer);
        var list = ConfigAsset.Create<MetaContainer>();
        list.m_Data = entries.Select(Entry).ToArray<BaseMetaData?>();
        // Carries the same id as the offer, which is the only link between an offer and its
        // rewards.
        var reward = ConfigAsset.Create<MetaObject>(id);
        reward.value = list;
        rewards.Add(reward);
        return offer;
    }

    private EnumLinkedContainer Entry((string Field, long Value)[] pairs)
    {
        // Fields that are not named in the pairs stay null, so a reader must expect missing
        // values.
        var data = new Value?[RewardFieldNames.Length];
        foreach (var (field, value) in pairs)
        {
            // A misspelled field gives -1 and the assignment below throws. If a field is named
            // twice, the later value wins.
            int i = System.Array.IndexOf(RewardFieldNames, field);
            // Only the amount is stored as a long; other values must fit an int, and readers must
            // cast to the matching type.
            data[i] = field == "ammount" ? new LongValue { value = value } : new IntValue { value = (int)value };
        }
        var entry = ConfigAsset.Create<EnumLinkedContainer>();
        entry.m_Data = [new EnumLinkedData(rewardFields, data)];
        return entry;
    }

    /// <summary>
    /// The currency of -1 marks an entry that is not money. Weapon(1, 0) writes 1 to both nation
    /// fields and 0 to both order fields.
    /// </summary>
    public static (string, long)[] Weapon(int nationPlace, int order, int line = 0)
        => [("rewardSortLine", line), ("rewardType", 0), ("itemType", 0), ("itemUnlockNation", nationPlace), ("itemUnlockOrder", order),
            ("nation", nationPlace), ("order", order), ("currencyType", -1)];

    /// <summary>
    /// The id goes into both offerRewardId and crestId, while the nation and order fields stay
    /// null.
    /// </summary>
    public static (string, long)[] Crest(int id, int line = 0)
        => [("rewardSortLine", line), ("rewardType", 5), ("itemType", 5), ("offerRewardId", id), ("crestId", id), ("currencyType", -1)];

    /// <summary>
    /// The reverse of the item helpers: both types are -1 and currencyType holds a real index, with
    /// the amount beside it.
    /// </summary>
    public static (string, long)[] Currency(int currency, long amount, int line)
        => [("rewardSortLine", line), ("rewardType", -1), ("itemType", -1), ("currencyType", currency), ("ammount", amount)];
}
