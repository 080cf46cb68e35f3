using Engine;
using Fennick.VarnexData;

namespace Fennick.Configs;

/// <summary>The daily deeds of the current period.</summary>
public class DeedsData : ConfigAsset
{
    [NonSerialized] public long m_EndTimeStamp;
    [NonSerialized] public Dictionary<int, Deeds.DeedSlotData> m_Data = new();

    /// <summary>Adopts the slots, no copy.</summary>
    public void Initialize(Dictionary<int, Deeds.DeedSlotData> data, long timestamp)
    {
        m_EndTimeStamp = timestamp;
        m_Data = data;
    }
}
