/*
 * Sums up the entries' tier-up flags into one flag per consumable type. While enabled it listens
 * to each entry's flag, and any change recomputes the whole set.
 */
using Engine;
using Fennick.Configs.Containers;
using Fennick.VarnexData;

namespace Fennick.Consumable;

/// <summary>One flag per consumable type: some consumable of that type has a tier-up due (the tabs' badges).</summary>
public class ConsumableTierupAvailable : SceneComponent
{
    public static readonly int s_TypeCount = Enum.GetValues<EConsumableType>().Length;

    [SerializeField] private ConsumableStates m_ConsumablesSave;
    [SerializeField] private BoolEventContainer m_Available;

    [NonSerialized] private Action<bool>? m_OnFlag;
    [NonSerialized] private ConsumableData[] m_Registered = Array.Empty<ConsumableData>();

    /// <summary>
    /// The new value is ignored: when one entry's flag clears, another of the same type may still
    /// be due.
    /// </summary>
    private Action<bool> onFlag => m_OnFlag ??= _ => Recompute();

    protected override void OnEnable()
    {
        // This copy lets OnDisable unregister from exactly the entries registered here, even if
        // the saved list changes; entries added later are picked up at the next enable.
        m_Registered = m_ConsumablesSave?.data?.Where(e => e != null).ToArray() ?? Array.Empty<ConsumableData>();
        foreach (var entry in m_Registered)
            entry.m_TierupAvailable.RegisterListener(onFlag);
        Recompute();
    }

    protected override void OnDisable()
    {
        foreach (var entry in m_Registered)
            entry.m_TierupAvailable.UnregisterListener(onFlag);
        m_Registered = Array.Empty<ConsumableData>();
    }

    public void Recompute()
    {
        if (m_Available == null)
            return;
        // The type number is the position in m_Available, and a shorter container just leaves the
        // remaining types out.
        for (int type = 0; type < s_TypeCount && type < m_Available.length; type++)
        {
            bool any = m_Registered.Any(e => (int)e.type == type && e.m_TierupAvailable.value);
            m_Available[type]?.SetValue(any);
        }
    }
}
