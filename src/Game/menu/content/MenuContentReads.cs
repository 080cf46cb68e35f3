using System.Globalization;
using Engine;
using Engine.Content;
using Fennick.Configs;
using Fennick.Configs.Containers;
using Fennick.Configs.Language;

namespace Fennick.UI.MainMenu;

/// <summary>
/// The typed reads the menu makes of its design data, as one table, so a content check can make every read
/// ahead of time and name what would fail in the game: the asset, the key and the kind it expects.
/// </summary>
public static class MenuContentReads
{
    public enum EKind
    {
        Int,
        Long,
        Float,
        Phrase,
        StringArray,
        AssetReference,
        String,
    }

    /// <summary>
    /// One read: every meta object of <paramref name="Asset"/> (a meta object, a list of them, or a list of lists)
    /// holds a value of <paramref name="Kind"/> under <paramref name="Key"/> ("EnumType.Value"). A price may not be negative;
    /// a number may be held to <paramref name="Min"/>..<paramref name="Max"/>.
    /// </summary>
    public readonly record struct Read(string Asset, string Key, EKind Kind, bool Price = false, long Min = long.MinValue, long Max = long.MaxValue);

    /// <summary>Every meta object of <paramref name="Asset"/> holds two long values whose sum, a cycle's period, is positive.</summary>
    public readonly record struct Cycle(string Asset, string First, string Second);

    public static readonly IReadOnlyList<Cycle> Cycles = new[] { new Cycle("LocationDaylightTimings", "LocationTimingFields.DayDuration", "LocationTimingFields.NightDuration") };

    private static readonly string[] s_ItemLists = { "AllWeaponDisplays", "AllHelmets", "AllArmor", "AllBinoculars" };

    private static readonly string[] s_ForcedUnlockKinds = { "Weapons", "Helmets", "Armor", "Binoculars", "Nations", "Crest", "Roles" };

    private static readonly string[] s_Nations = { "usa", "ussr", "germany", "britain" };

    public static readonly IReadOnlyList<Read> Reads = BuildReads();

    /// <summary>
    /// Every row of every meta object of <paramref name="Asset"/> holds <paramref name="Read"/>'s value: its data is a list
    /// of rows, or with <paramref name="Nested"/> a list (by tier) of such lists, each of exactly <paramref name="Rows"/> rows when set.
    /// </summary>
    public readonly record struct RowRead(Read Read, bool Nested = false, int Rows = 0);

    public static readonly IReadOnlyList<RowRead> RowReads = new RowRead[]
    {
        // the consumables' tier rows, pack prices (three packs per tier) and in-battle refills (three sizes per tier)
        new(new("ConsumableTiers", "ConsumableTierFields.Required", EKind.Long, Min: 0)),
        new(new("ConsumableTiers", "ConsumableTierFields.Value", EKind.Int)),
        new(new("ConsumableTiers", "ConsumableTierFields.Duration", EKind.Int, Min: 0)),
        new(new("ConsumablePrices", "ConsumablePackFields.Diamond", EKind.Long, Price: true), Nested: true, Rows: 3),
        new(new("ConsumablePrices", "ConsumablePackFields.Gold", EKind.Long, Price: true), Nested: true, Rows: 3),
        new(new("ConsumablePrices", "ConsumablePackFields.Count", EKind.Long, Min: 1), Nested: true, Rows: 3),
        new(new("ConsumableRefillPrices", "ConsumableRefillFields.Gold", EKind.Long, Price: true), Nested: true, Rows: 3),
        new(new("ConsumableRefillPrices", "ConsumableRefillFields.Diamond", EKind.Long, Price: true), Nested: true, Rows: 3),
        new(new("ConsumableRefillPrices", "ConsumableRefillFields.Count", EKind.Long, Min: 1), Nested: true, Rows: 3),
    };

    /// <summary>Every item of the lists of <paramref name="Asset"/> has a state in <paramref name="States"/>: the lists order and draw by it.</summary>
    public readonly record struct StateRead(string Asset, string States);

    public static readonly IReadOnlyList<StateRead> StateReads = new StateRead[]
    {
        new("AllWeaponDisplays", "WeaponStates"),
        new("AllHelmets", "HelmetStates"),
        new("AllArmor", "ArmorStates"),
        new("AllBinoculars", "BinocularsStates"),
        new("AllRoles", "RoleStates"),
    };

    private static List<Read> BuildReads()
    {
        var reads = new List<Read>();
        // item tiles, previews and weapon tiles
        foreach (var list in s_ItemLists)
        {
            reads.Add(new(list, "ItemDisplayFields.Name", EKind.Phrase));
            reads.Add(new(list, "ItemDisplayFields.Rank", EKind.Int));
            reads.Add(new(list, "ItemDisplayFields.Tier", EKind.Int));
            reads.Add(new(list, "ItemDisplayFields.Icon", EKind.AssetReference));
            reads.Add(new(list, "ItemDisplayFields.SortOrder", EKind.Int));
            reads.Add(new(list, "ItemDisplayFields.Gold", EKind.Int, Price: true));
            reads.Add(new(list, "ItemDisplayFields.Diamond", EKind.Int, Price: true));
        }
        reads.Add(new("AllWeaponDisplays", "ItemDisplayFields.WeaponIcon", EKind.AssetReference));
        // the item upgrade window's base stats (its level rows are built with their kinds by MetaRowTable)
        foreach (var list in new[] { "AllHelmets", "AllArmor", "AllBinoculars" })
            reads.Add(new(list, "ItemUpgradeFields.Stat", EKind.Float));
        // the weapon window's name and icon, and the finish notices' item names
        reads.Add(new("WeaponDisplays", "ItemDisplayFields.Name", EKind.Phrase));
        reads.Add(new("WeaponDisplays", "ItemDisplayFields.Icon", EKind.AssetReference));
        reads.Add(new("WeaponDisplays", "WeaponWindowFields.UpgradeLine", EKind.AssetReference));
        foreach (var nation in new[] { "USA", "USSR", "Germany", "Britain" })
        {
            foreach (var kind in new[] { "Weapons", "Helmets", "Armor", "Binoculars" })
                reads.Add(new(nation + kind, "ItemDisplayFields.Name", EKind.Phrase));
        }
        // the trait screen
        reads.Add(new("TraitsBase", "TraitFields.Name", EKind.Phrase));
        reads.Add(new("TraitsBase", "TraitFields.Description", EKind.Phrase));
        reads.Add(new("TraitsBase", "TraitFields.Icon", EKind.AssetReference));
        // the premium effect of the diamond rifles: a format phrase and its value
        foreach (var nation in s_Nations)
        {
            reads.Add(new(nation + "_rifle_04", "ItemDisplayFields.PremiumEffect", EKind.Phrase));
            reads.Add(new(nation + "_rifle_04", "ItemDisplayFields.PremiumDisplay", EKind.Float));
            // the indexes of its effect flag and of the condition flag it follows, one of each in the weapon line's containers
            reads.Add(new(nation + "_rifle_04", "ItemDisplayFields.PremiumFlag", EKind.Int, Min: 0, Max: 0));
            reads.Add(new(nation + "_rifle_04", "ItemDisplayFields.PremiumCondition", EKind.Int, Min: 0, Max: 0));
        }
        // the live-event shops: the item, its kind (an item type), the currency and the price
        reads.Add(new("LiveopShops", "LiveopShopFields.Id", EKind.String));
        reads.Add(new("LiveopShops", "LiveopShopFields.Type", EKind.Int, Min: 0, Max: 6));
        reads.Add(new("LiveopShops", "LiveopShopFields.Currency", EKind.Int, Min: 0, Max: 7));
        reads.Add(new("LiveopShops", "LiveopShopFields.Cost", EKind.Long, Price: true));
        // bot-role tiles
        reads.Add(new("AllRoles", "BotRoleFields.Name", EKind.Phrase));
        reads.Add(new("AllRoles", "BotRoleFields.Description", EKind.Phrase));
        reads.Add(new("AllRoles", "BotRoleFields.Icon", EKind.AssetReference));
        reads.Add(new("AllRoles", "BotRoleFields.Rank", EKind.Int));
        reads.Add(new("AllRoles", "BotRoleFields.SortOrder", EKind.Int));
        reads.Add(new("AllRoles", "BotRoleFields.Gold", EKind.Long, Price: true));
        reads.Add(new("AllRoles", "BotRoleFields.Diamond", EKind.Long, Price: true));
        // the day and night of locations
        reads.Add(new("LocationDaylightTimings", "LocationTimingFields.Offset", EKind.Long));
        reads.Add(new("LocationDaylightTimings", "LocationTimingFields.DayDuration", EKind.Long, Min: 0));
        reads.Add(new("LocationDaylightTimings", "LocationTimingFields.NightDuration", EKind.Long, Min: 0));
        // the lobby characters' camouflages: a location type and a strength within the players' tables
        reads.Add(new("LobbyCamouflages", "CharacterAnimationFields.Address", EKind.String));
        reads.Add(new("LobbyCamouflages", "CharacterAnimationFields.CamoType", EKind.Int, Min: 0, Max: 4));
        reads.Add(new("LobbyCamouflages", "CharacterAnimationFields.CamoStrength", EKind.Int, Min: 0, Max: 2));
        // ranks, their groups and the level-up's level table: a value the level-up cannot read would stop it
        reads.Add(new("RankTable", "RankFields.Required", EKind.Long, Min: 0));
        reads.Add(new("RankTable", "RankFields.TotalRequired", EKind.Long, Min: 0));
        reads.Add(new("RankTable", "RankFields.Name", EKind.Phrase));
        reads.Add(new("RankTable", "RankFields.Icon", EKind.AssetReference));
        reads.Add(new("RankTable", "RankFields.Group", EKind.String));
        reads.Add(new("RankGroups", "RankGroupFields.Title", EKind.Phrase));
        reads.Add(new("LevelupSettings", "LevelupSettingFields.ReconPeriod", EKind.Int, Min: 0));
        reads.Add(new("LevelTable", "LevelFields.Gold", EKind.Long, Price: true));
        reads.Add(new("LevelTable", "LevelFields.Diamond", EKind.Long, Price: true));
        reads.Add(new("LevelTable", "LevelFields.ItemType", EKind.Int, Min: -1, Max: 6));
        reads.Add(new("LevelTable", "LevelFields.NationSelectOrder", EKind.Int, Min: 0));
        reads.Add(new("LevelTable", "LevelFields.Order", EKind.Int, Min: 0));
        foreach (var kind in s_ForcedUnlockKinds)
            reads.Add(new("LevelTable", "ForcedUnlockFields." + kind, EKind.StringArray));
        // the profile's and the battle statistics' medals
        reads.Add(new("MedalTable", "MedalFields.Icon", EKind.AssetReference));
        reads.Add(new("MedalTable", "MedalFields.Tracker", EKind.Int, Min: 0));
        reads.Add(new("MedalTable", "MedalFields.Bonus", EKind.Int, Min: 0));
        reads.Add(new("MedalTable", "MedalFields.Description", EKind.Phrase));
        reads.Add(new("MedalTable", "MedalFields.Name", EKind.Phrase));
        // the consumable window, preview and refill reset
        reads.Add(new("ConsumablesBase", "ConsumableFields.Name", EKind.Phrase));
        reads.Add(new("ConsumablesBase", "ConsumableFields.Effect", EKind.Phrase));
        reads.Add(new("ConsumablesBase", "ConsumableFields.Icon", EKind.AssetReference));
        reads.Add(new("ConsumablesBase", "ConsumableFields.Liveop", EKind.Int, Min: 0, Max: 2));
        reads.Add(new("ConsumablesCamo", "ConsumableFields.CamouflageIcon", EKind.Int, Min: 0));
        reads.Add(new("CamouflageTypes", "CamouflageFields.Icon", EKind.Int, Min: 0, Max: 4));
        reads.Add(new("LocationTypes", "CamouflageFields.Icon", EKind.AssetReference));
        return reads;
    }

    /// <summary>Makes every read of the table over the loaded assets; the errors name asset, key and kind.</summary>
    /// <param name="keyExists">tells whether an asset reference's content key is in the catalogue; none skips that test</param>
    public static List<string> Check(AssetDatabase assets, Func<string, bool>? keyExists = null)
    {
        var errors = Check(assets, Reads, keyExists);
        errors.AddRange(CheckRows(assets, RowReads));
        errors.AddRange(CheckCycles(assets, Cycles));
        errors.AddRange(CheckStates(assets, StateReads));
        errors.AddRange(CheckUnlockOrder(assets, UnlockOrder, AllLocations));
        return errors;
    }

    /// <summary>The row reads: every row of each object's data (by tier when nested), and the row count of each tier.</summary>
    public static List<string> CheckRows(AssetDatabase assets, IEnumerable<RowRead> reads)
    {
        var errors = new List<string>();
        foreach (var rowRead in reads)
        {
            var read = rowRead.Read;
            var metas = MetaObjectsOf(assets, read.Asset);
            if (!TryKey(assets, read.Key, out var key, out var keyError) || metas == null)
            {
                errors.Add($"{read.Asset} {read.Key}: {(metas == null ? $"no meta object or list of them is named {read.Asset}" : keyError)}");
                continue;
            }
            foreach (var meta in metas)
            {
                if (meta?.value is not MetaContainer data || data.lenght == 0)
                {
                    errors.Add($"{meta?.name ?? read.Asset} {read.Key}: expected a list of rows, found none");
                    continue;
                }
                var groups = rowRead.Nested ? data.m_Data.Select(g => g as MetaContainer).ToArray() : new[] { data };
                for (int g = 0; g < groups.Length; g++)
                {
                    string where = rowRead.Nested ? $"{meta.name} tier {g.ToString(CultureInfo.InvariantCulture)}" : meta.name;
                    if (groups[g] is not { } rows || (rowRead.Rows > 0 && rows.lenght != rowRead.Rows))
                    {
                        errors.Add($"{where} {read.Key}: expected {(rowRead.Rows > 0 ? $"exactly {rowRead.Rows.ToString(CultureInfo.InvariantCulture)} rows" : "rows")}, found {(groups[g]?.lenght ?? 0).ToString(CultureInfo.InvariantCulture)}");
                        continue;
                    }
                    for (int r = 0; r < rows.lenght; r++)
                    {
                        if (CheckValue((rows[r] as EnumLinkedContainer)?.Get(key), read, null) is { } problem)
                            errors.Add($"{where} row {r.ToString(CultureInfo.InvariantCulture)} {read.Key}: expected {KindName(read)}, {problem}");
                    }
                }
            }
        }
        return errors;
    }

    public const string UnlockOrder = "LocationOrder";

    public const string AllLocations = "AllLocations";

    /// <summary>
    /// The location unlock order: not empty (the first offer is read from it while nothing is open), and every entry
    /// names a location of the list of all locations.
    /// </summary>
    public static List<string> CheckUnlockOrder(AssetDatabase assets, string order, string all)
    {
        var errors = new List<string>();
        var entries = assets.Find<MetaObjectContainer>(order);
        if (entries == null || entries.length == 0)
        {
            errors.Add($"{order}: the location unlock order is {(entries == null ? "missing" : "empty")}");
            return errors;
        }
        var locations = assets.Find<Fennick.Configs.Containers.CustomConfigAssetContainer>(all);
        foreach (var entry in entries.data)
        {
            if (entry == null || locations == null || !locations.Exists(entry.name))
                errors.Add($"{order}: {entry?.name ?? "an empty entry"} is no location of {all}");
        }
        return errors;
    }

    /// <summary>The periods of the cycles: each meta object's two values must add up to more than 0.</summary>
    public static List<string> CheckCycles(AssetDatabase assets, IEnumerable<Cycle> cycles)
    {
        var errors = new List<string>();
        foreach (var cycle in cycles)
        {
            if (!TryKey(assets, cycle.First, out var first, out var error) || !TryKey(assets, cycle.Second, out var second, out error))
            {
                errors.Add($"{cycle.Asset} {cycle.First} + {cycle.Second}: {error}");
                continue;
            }
            foreach (var meta in MetaObjectsOf(assets, cycle.Asset) ?? System.Array.Empty<MetaObject?>())
            {
                if (meta?.Get(first) is LongValue a && meta.Get(second) is LongValue b && a.value + b.value <= 0)
                    errors.Add($"{meta.name} {cycle.First} + {cycle.Second}: expected a positive period, found {(a.value + b.value).ToString(CultureInfo.InvariantCulture)}");
            }
        }
        return errors;
    }

    public static List<string> CheckStates(AssetDatabase assets, IEnumerable<StateRead> reads)
    {
        var errors = new List<string>();
        foreach (var read in reads)
        {
            var states = assets.Find<Fennick.Configs.Containers.ItemStateContainer>(read.States);
            var metas = MetaObjectsOf(assets, read.Asset);
            if (states == null || metas == null)
            {
                errors.Add($"{read.Asset} {read.States}: no {(states == null ? "state container" : "list")} of that name");
                continue;
            }
            foreach (var meta in metas)
            {
                if (meta != null && states.Get(meta.name) == null)
                    errors.Add($"{meta.name} has no item state in {read.States}");
            }
        }
        return errors;
    }

    public static List<string> Check(AssetDatabase assets, IEnumerable<Read> reads, Func<string, bool>? keyExists = null)
    {
        var errors = new List<string>();
        foreach (var read in reads)
        {
            if (!TryKey(assets, read.Key, out var key, out var keyError))
            {
                errors.Add($"{read.Asset} {read.Key}: {keyError}");
                continue;
            }
            var metas = MetaObjectsOf(assets, read.Asset);
            if (metas == null)
            {
                errors.Add($"{read.Asset} {read.Key}: no meta object or list of them is named {read.Asset}");
                continue;
            }
            foreach (var meta in metas)
            {
                if (meta == null)
                {
                    errors.Add($"{read.Asset} {read.Key}: an entry of the list is empty");
                    continue;
                }
                if (CheckValue(meta.Get(key), read, keyExists) is { } problem)
                    errors.Add($"{meta.name} {read.Key}: expected {KindName(read)}, {problem}");
            }
        }
        return errors;
    }

    private static string KindName(Read read) => read.Price ? $"a non-negative {read.Kind.ToString().ToLowerInvariant()} price" : read.Kind switch
    {
        EKind.Int or EKind.Long when read.Min != long.MinValue || read.Max != long.MaxValue =>
            $"an {read.Kind.ToString().ToLowerInvariant()} from {Bound(read.Min)} to {Bound(read.Max)}",
        EKind.String => "a text",
        EKind.Phrase => "a phrase",
        EKind.StringArray => "a string array",
        EKind.AssetReference => "an asset reference",
        _ => "an " + read.Kind.ToString().ToLowerInvariant(),
    };

    /// <summary>None when the value is fit for the read; otherwise what was found instead.</summary>
    private static string? CheckValue(Value? value, Read read, Func<string, bool>? keyExists)
    {
        if (value == null)
            return "found nothing";
        string found = "found a " + value.GetType().Name;
        switch (read.Kind)
        {
            case EKind.Int when value is IntValue i:
                return OutOfRange(read, i.value);
            case EKind.Long when value is LongValue l:
                return OutOfRange(read, l.value);
            case EKind.String when value is StringValue text:
                return string.IsNullOrEmpty(text.value) ? "found an empty text" : null;
            case EKind.Float when value is FloatValue:
                return null;
            case EKind.StringArray when value is StringArrayValue:
                return null;
            case EKind.Phrase when value is PhraseIdValue phrase:
                var id = phrase.value;
                if (id?.m_Dictionary == null)
                    return "found a phrase without a dictionary";
                return id.m_PhraseId < 0 || id.m_PhraseId >= id.m_Dictionary.m_aPhraseNames.Length
                    ? $"found phrase {id.m_PhraseId.ToString(CultureInfo.InvariantCulture)} outside {id.m_Dictionary.name}"
                    : null;
            case EKind.AssetReference when value is AssetReferenceValue reference:
                if (string.IsNullOrEmpty(reference.value))
                    return "found an empty content key";
                return keyExists != null && !keyExists(reference.value) ? $"found the unknown content key {reference.value}" : null;
            default:
                return found;
        }
    }

    private static string? OutOfRange(Read read, long value)
    {
        long min = read.Price ? System.Math.Max(0, read.Min) : read.Min;
        return value < min || value > read.Max ? "found " + value.ToString(CultureInfo.InvariantCulture) : null;
    }

    private static string Bound(long bound) => bound == long.MinValue || bound == long.MaxValue ? "any" : bound.ToString(CultureInfo.InvariantCulture);

    private static bool TryKey(AssetDatabase assets, string text, out EnumValue key, out string error)
    {
        key = new EnumValue();
        int dot = text.IndexOf('.', StringComparison.Ordinal);
        var type = dot > 0 ? assets.Find<EnumType>(text[..dot]) : null;
        if (type == null)
        {
            error = "no enumeration of that name";
            return false;
        }
        int index = type.IndexOf(text[(dot + 1)..], false);
        if (index < 0)
        {
            error = $"{type.name} has no value {text[(dot + 1)..]}";
            return false;
        }
        key = new EnumValue(type, index);
        error = string.Empty;
        return true;
    }

    private static IEnumerable<MetaObject?>? MetaObjectsOf(AssetDatabase assets, string name)
    {
        if (assets.Find<MetaObjectContainerContainer>(name) is { } lists)
            return (lists.data ?? System.Array.Empty<MetaObjectContainer>()).SelectMany(l => l?.data ?? new MetaObject?[] { null });
        if (assets.Find<MetaObjectContainer>(name) is { } list)
            return list.data ?? System.Array.Empty<MetaObject>();
        if (assets.Find<MetaObject>(name) is { } one)
            return new[] { one };
        return null;
    }
}
