using Fennick.Backend;
using Fennick.Utils;
using Fennick.VarnexData;

namespace Fennick;

/// <summary>A currency change plus changes of owned items, one dictionary per item kind keyed "item.part…".</summary>
public abstract class VarnexItemDelta : VarnexCostDelta
{
    public Dictionary<string, long>? crest;
    public Dictionary<string, long>? weapons;
    public Dictionary<string, long>? helmets;
    public Dictionary<string, long>? armor;
    public Dictionary<string, long>? binoculars;

    protected VarnexItemDelta()
    {
    }

    protected VarnexItemDelta(Tuple<ECurrencyType, long>? cost)
        : base(cost)
    {
    }

    /// <summary>The item kind's dictionary, made empty on first use; none for kinds the document keeps elsewhere.</summary>
    public Dictionary<string, long>? GetDictionary(EItemType itemType) => itemType switch
    {
        EItemType.weapons => Common.InitializeDictionary(ref weapons),
        EItemType.helmets => Common.InitializeDictionary(ref helmets),
        EItemType.armor => Common.InitializeDictionary(ref armor),
        EItemType.binoculars => Common.InitializeDictionary(ref binoculars),
        EItemType.crest => Common.InitializeDictionary(ref crest),
        _ => null,
    };

    /// <summary>"item.pst" = the change of the item's purchase state; nothing for kinds without a dictionary.</summary>
    public void AddPurchaseState(EItemType itemType, string itemName, long change)
    {
        var dictionary = GetDictionary(itemType);
        if (dictionary != null)
        {
            dictionary[string.Concat(itemName, ".", VarnexBase.s_PurchaseState)] = change;
        }
    }

    public override bool Equal(VarnexDelta? data) => data is VarnexItemDelta other && ItemsEqual(other);

    /// <summary>The cost rule, then every item dictionary (an absent one never equals an empty one).</summary>
    protected bool ItemsEqual(VarnexItemDelta other)
        => CostEqual(other)
            && Common.EqualDictionaries(weapons, other.weapons)
            && Common.EqualDictionaries(helmets, other.helmets)
            && Common.EqualDictionaries(armor, other.armor)
            && Common.EqualDictionaries(binoculars, other.binoculars)
            && Common.EqualDictionaries(crest, other.crest);
}
