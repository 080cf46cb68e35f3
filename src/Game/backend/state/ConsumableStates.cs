using Fennick.Configs.Containers;
using Fennick.VarnexData;

namespace Fennick.Consumable;

/// <summary>Every consumable entry, and the entries split by consumable type (built when the asset is loaded).</summary>
public class ConsumableStates : GenericContainer<ConsumableData>
{
    [NonSerialized] public List<List<ConsumableData>> m_SplitDataByType = new();

    protected override void OnLoaded()
    {
        base.OnLoaded();
        Split();
    }

    public List<ConsumableData> GetTypeData(EConsumableType type) => m_SplitDataByType[(int)type];

    public ConsumableData GetByType(EConsumableType type, int index) => GetTypeData(type)[index];

    public void ResetStates()
    {
        foreach (var entry in m_Data)
        {
            entry?.Reset();
        }
    }

    /// <summary>One list per consumable type, entries in container order.</summary>
    public void Split()
    {
        var split = new List<List<ConsumableData>>();
        for (var i = 0; i < Enum.GetValues<EConsumableType>().Length; i++)
        {
            split.Add(new List<ConsumableData>());
        }
        foreach (var entry in m_Data)
        {
            if (entry != null)
            {
                split[(int)entry.type].Add(entry);
            }
        }
        m_SplitDataByType = split;
    }
}
