using System.Globalization;
using Fennick.Configs;
using Fennick.Configs.Containers;

namespace Fennick.UI.MainMenu;

/// <summary>What the offer components share about an offer's configuration: its reward entries and their numbers.</summary>
internal static class OfferRewardEntries
{
    /// <summary>The reward entries of the offer (the meta container named like it), none when it has no rewards.</summary>
    public static MetaContainer? Of(MetaObjectContainer? rewards, MetaObject? offer)
        => offer == null ? null : rewards?.Find(offer.name)?.value as MetaContainer;

    public static int Int(BaseMetaData? data, EnumValue? key, int missing)
        => data != null && key?.enumType != null && data.Get(key) is IntValue value ? value.value : missing;

    public static long Long(BaseMetaData? data, EnumValue? key, long missing)
        => data != null && key?.enumType != null && data.Get(key) is LongValue value ? value.value : missing;

    public static string Text(BaseMetaData? data, EnumValue? key)
        => data != null && key?.enumType != null && data.Get(key) is StringValue value ? value.value ?? string.Empty : string.Empty;

    /// <summary>The nation-enumeration index of the nation at this place of the player's unlock order; -1 past it.</summary>
    public static int NationAt(StringContainer? unlockOrder, EnumType? nations, int place)
    {
        var order = unlockOrder?.data;
        if (order == null || nations == null || place < 0 || place >= order.Length || order[place] is not { } name)
            return -1;
        return nations.IndexOf(name, false);
    }

    public static string Name(int id) => id.ToString(CultureInfo.InvariantCulture);
}
