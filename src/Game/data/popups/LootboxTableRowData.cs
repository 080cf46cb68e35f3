using System.Globalization;
using Fennick.Configs.Language;

namespace Fennick.UI.MainMenu;

/// <summary>One row of a lootbox drop table.</summary>
[Serializable]
public class LootboxTableRowData : IComparable<LootboxTableRowData>
{
    public PhraseId? namePhrase;
    public string? itemName;
    public string? type;
    public int rare;
    public long count;
    public long totalCount;
    public int sortOrder;
    public int tier;

    /// <summary>Sort order ascending, then names descending in the current culture, then tier ascending.</summary>
    public int CompareTo(LootboxTableRowData? data)
    {
        if (data == null)
            return 1;
        int order = sortOrder.CompareTo(data.sortOrder);
        if (order != 0)
            return order;
        int names = -string.CompareOrdinal(itemName, data.itemName);
        if (names != 0)
            return names;
        return tier.CompareTo(data.tier);
    }
}
