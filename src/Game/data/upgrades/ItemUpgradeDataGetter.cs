/*
 * Builds one list of running deliveries from four OwnedItemUpgrade assets. Each asset returns new
 * records with an item key and the time left; the translate methods look the key up in that kind's
 * display data and overwrite it with the phrase. The joined list is then sorted. Weapons use a
 * single MetaObjectContainer, while the other kinds have several, which are searched in turn.
 */
using Engine;
using Fennick.Configs.Containers;
using Fennick.Configs.Language;

namespace Fennick.Configs;

/// <summary>Lists every running upgrade delivery with the item's localized name, for the upgrade notices.</summary>
public partial class ItemUpgradeDataGetter : SceneComponent
{
    public OwnedItemUpgrade m_WeaponUpgrades;
    public OwnedItemUpgrade m_ArmorUpgrades;
    public OwnedItemUpgrade m_HelmetUpgrades;
    public OwnedItemUpgrade m_BinocularUpgrades;
    public MetaObjectContainer m_WeaponDisplayData;
    public MetaObjectContainerContainer m_ArmorData;
    public MetaObjectContainerContainer m_BinocularData;
    public MetaObjectContainerContainer m_HelmetData;
    public EnumValue m_NameEnum = new();

    /// <summary>Weapons, armour, helmets and binoculars together, soonest delivery first (equal times in any order).</summary>
    public List<UpgradingItemData> GetSortedUpgradingItems()
    {
        var all = new List<UpgradingItemData>();
        all.AddRange(TranslateItemNamesToPhrases(m_WeaponDisplayData, m_WeaponUpgrades.GetUpgradingItems()));
        all.AddRange(TranslateItemNamesToPhrases(m_ArmorData, m_ArmorUpgrades.GetUpgradingItems()));
        all.AddRange(TranslateItemNamesToPhrases(m_HelmetData, m_HelmetUpgrades.GetUpgradingItems()));
        all.AddRange(TranslateItemNamesToPhrases(m_BinocularData, m_BinocularUpgrades.GetUpgradingItems()));
        // CompareTo orders the long values directly; their difference might not fit the int that
        // Sort expects.
        all.Sort((a, b) => a.timeLeft.CompareTo(b.timeLeft));
        return all;
    }

    /// <summary>
    /// Changes the given records in place and returns the same list, so the keys are gone
    /// afterwards and a second call would search by phrase.
    /// </summary>
    public List<UpgradingItemData> TranslateItemNamesToPhrases(MetaObjectContainer container, List<UpgradingItemData> items)
    {
        foreach (var item in items)
            TranslateItemNameToPhrase(container, item);
        return items;
    }

    public List<UpgradingItemData> TranslateItemNamesToPhrases(MetaObjectContainerContainer containers, List<UpgradingItemData> items)
    {
        foreach (var item in items)
        {
            foreach (var container in containers.data)
            {
                // Must stop at the first hit: itemName now holds the phrase, and the next
                // container would be searched for that instead of the key.
                if (TranslateItemNameToPhrase(container, item))
                    break;
            }
        }
        return items;
    }

    /// <summary>An item without a meta object keeps its key as its name.</summary>
    public bool TranslateItemNameToPhrase(MetaObjectContainer container, UpgradingItemData record)
    {
        // A null container gives a null meta and so counts as not found.
        var meta = container?.Find(record.itemName);
        if (meta == null)
            return false;
        record.itemName = Value.ReadValue<PhraseIdValue, PhraseId>(meta, m_NameEnum, nameof(ItemUpgradeDataGetter), nameof(m_NameEnum)).phrase;
        return true;
    }
}
