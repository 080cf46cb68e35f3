using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Fennick.MatchLocal.Content;

/// <summary>
/// The numbers by which a player profile names its items, from the game's content: weapons, helmets and armour count
/// from 1 in the content's item lists of their kind (assets/items/item_states.json), camouflages from 401 in its
/// camouflage list (assets/backend/menu_document.json), whose no-camouflage item is 0; 0 is no item. Numbered meta
/// objects share one namespace in the content, so the camouflages take a hundred of their own.
/// </summary>
public sealed class ItemIndex
{
    public const string StatesFile = "assets/items/item_states.json";
    public const string ConsumablesFile = "assets/backend/menu_document.json";
    public const string NoCamouflage = "camo_none";
    public const int FirstCamouflage = 401;

    public static readonly ItemIndex Empty = new(new List<string>(), new List<string>(), new List<string>(), new List<string>());

    private readonly Dictionary<string, int>[] m_ids;
    private readonly List<string>[] m_names;

    private ItemIndex(List<string> weapons, List<string> helmets, List<string> armor, List<string> camouflages)
    {
        m_names = [weapons, helmets, armor, camouflages];
        m_ids = new Dictionary<string, int>[m_names.Length];
        for (var kind = 0; kind < m_names.Length; kind++)
        {
            m_ids[kind] = new Dictionary<string, int>(StringComparer.Ordinal);
            var first = kind == (int)Kind.Camouflage ? FirstCamouflage : 1;
            var next = first;
            foreach (var name in m_names[kind])
            {
                if (kind == (int)Kind.Camouflage && name == NoCamouflage)
                {
                    m_ids[kind].TryAdd(name, 0);
                    continue;
                }
                m_ids[kind].TryAdd(name, next++);
            }
        }
    }

    public enum Kind
    {
        Weapon = 0,
        Helmet = 1,
        Armor = 2,
        Camouflage = 3,
    }

    /// <summary>The loadout's kind names ("weapons", "helmets", "armor", "camo").</summary>
    public static readonly string[] LoadoutKinds = ["weapons", "helmets", "armor", "camo"];

    /// <summary>The number of a named item, 0 for an item the content does not list.</summary>
    public int Id(Kind kind, string? item) => item != null && m_ids[(int)kind].TryGetValue(item, out var id) ? id : 0;

    /// <summary>
    /// What a seat wears without a loadout: the first item of the kind made for its nation (the names begin with the
    /// nation), the first camouflage that is one.
    /// </summary>
    public int Default(Kind kind, string nation)
    {
        var prefix = nation.ToLowerInvariant() + "_";
        foreach (var name in m_names[(int)kind])
        {
            var id = Id(kind, name);
            if (id != 0 && (kind == Kind.Camouflage || name.StartsWith(prefix, StringComparison.Ordinal)))
            {
                return id;
            }
        }
        return 0;
    }

    /// <summary>The item numbers of the content under <paramref name="root"/>; a file that cannot be read leaves its kinds empty.</summary>
    public static ItemIndex Read(string root, Action<string> reportError)
    {
        var states = Load(Path.Combine(root, StatesFile), reportError);
        var consumables = Load(Path.Combine(root, ConsumablesFile), reportError);
        List<string> Keys(string asset)
        {
            var keys = new List<string>();
            var found = states?.OfType<JObject>().FirstOrDefault(a => a.Value<string>("name") == asset);
            foreach (var entry in (found?["m_Data"] as JArray)?.OfType<JObject>() ?? [])
            {
                if (entry.Value<string>("m_Key") is { Length: > 0 } key)
                {
                    keys.Add(key);
                }
            }
            return keys;
        }
        var camouflages = new List<string>();
        var saves = consumables?.OfType<JObject>().FirstOrDefault(a => a.Value<string>("name") == "ConsumableSaves");
        foreach (var entry in (saves?["m_Data"] as JArray)?.OfType<JObject>() ?? [])
        {
            if (entry.Value<string>("m_Type") == "camo" && entry.Value<string>("m_Id") is { Length: > 0 } id)
            {
                camouflages.Add(id);
            }
        }
        return new ItemIndex(Keys("WeaponStates"), Keys("HelmetStates"), Keys("ArmorStates"), camouflages);
    }

    private static JArray? Load(string path, Action<string> reportError)
    {
        try
        {
            using var reader = new JsonTextReader(new StreamReader(path));
            return JArray.Load(reader);
        }
        catch (Exception e) when (e is IOException or JsonException or UnauthorizedAccessException)
        {
            reportError($"Fennick.MatchLocal.Content.ItemIndex.Read: {path} cannot be read ({e.Message}); its items are worn as no item");
            return null;
        }
    }
}
