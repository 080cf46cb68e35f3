using System.Globalization;
using Engine;
using Fennick.Configs;
using Fennick.Configs.Containers;

namespace Fennick.Backend;

/// <summary>Decides whether a deeds reminder is due: a deed reached its goal and is not claimed, well before the period ends.</summary>
public class DeedsPushNotification : SceneComponent
{
    public DeedsData m_DeedsData;
    public MetaObjectContainer m_DeedTiers;
    public EnumValue m_Count = new();
    public long m_Delay = Utils.Time.MS_IN_HOUR;

    public long delay => m_Delay;

    public bool CheckClaimableDeedsAvailable()
    {
        if (Utils.Time.GetCurrentTimeMillis() + m_Delay >= m_DeedsData.m_EndTimeStamp)
            return false;
        var slots = m_DeedsData.m_Data;
        if (slots == null)
            return false;
        foreach (var slot in slots.Values)
        {
            if (slot == null)
                continue;
            var tiers = m_DeedTiers?.Find(slot.id.ToString(CultureInfo.InvariantCulture))?.m_Data as MetaContainer;
            var tierValues = tiers?[slot.tier];
            // a deed or tier the design data does not know is skipped
            if (tierValues?.Get(m_Count) is not IntValue)
                continue;
            var goal = Value.ReadValue<IntValue, int>(tierValues, m_Count, nameof(DeedsPushNotification), nameof(m_Count));
            if (slot.track >= goal && slot.done != 1)
                return true;
        }
        return false;
    }
}
