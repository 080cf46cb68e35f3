/*
 * Keeps trait records by id, created on demand, and an array of spawn values indexed by nation.
 * InitializeRangeTraits must size that array before GetSpawn or SetSpawn is used, because until
 * then, and after Clear, it has no slots and any index throws.
 */
using System.Globalization;
using Engine;
using Fennick.VarnexData;

namespace Fennick.Configs.Containers;

/// <summary>The player's traits by id, and one spawn value per nation.</summary>
public class TraitSave : ConfigAsset
{
    [NonSerialized] public Dictionary<int, TraitInfo> m_Data = new();
    [NonSerialized] public int[] m_SpawnSave = System.Array.Empty<int>();

    public void Clear()
    {
        m_SpawnSave = System.Array.Empty<int>();
        m_Data.Clear();
    }

    public void InitializeRangeTraits(EnumType nations, Dictionary<string, Equipment>? equipped)
    {
        m_SpawnSave = new int[nations.GetCount()];
        if (equipped == null)
        {
            return;
        }
        // Nations without an entry keep 0, and names that give a negative index are skipped.
        foreach (var (nation, entry) in equipped)
        {
            var index = nations.IndexOf(nation, true);
            if (index >= 0 && entry != null)
            {
                m_SpawnSave[index] = entry.spawn;
            }
        }
    }

    public void InitializeTraitTracking(Dictionary<int, TraitInfo>? traits)
    {
        m_Data.Clear();
        if (traits != null)
        {
            // The passed dictionary is kept, not copied, so records added later by FindOrCreate
            // also appear in the caller's.
            m_Data = traits;
        }
    }

    /// <summary>
    /// Text that is not an integer throws; "-5" is accepted, surrounding spaces are not.
    /// </summary>
    public TraitInfo FindOrCreate(string id) => FindOrCreate(int.Parse(id, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture));

    public TraitInfo FindOrCreate(int id)
    {
        if (!m_Data.TryGetValue(id, out var trait))
        {
            m_Data[id] = trait = new TraitInfo { lvl = 0 };
        }
        return trait;
    }

    /// <summary>
    /// An existing record for the id wins and the new one is dropped.
    /// </summary>
    public void Add(int id, TraitInfo trait) => m_Data.TryAdd(id, trait);

    public int GetSpawn(int nation) => m_SpawnSave[nation];

    public void SetSpawn(int nation, int value) => m_SpawnSave[nation] = value;
}
