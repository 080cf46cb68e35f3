/*
 * Chooses the earned currencies each time it is enabled, reserves that many rows from the pool on
 * the same object and fills them in order. Disabling returns the rows to the pool.
 */
using Engine;
using Fennick.Configs;
using SOEvents;

namespace Fennick.UI.MainMenu;

/// <summary>The battle results' rows of event currency: one for each currency earned in the match.</summary>
public class VarnexOfferBattleEndRewardDisplay : SceneComponent
{
    [Serializable]
    public class SpecialObjectData
    {
        public LongEvent? m_Currency;
        public RewardDisplayData? m_DisplayData;
    }

    [SerializeField] private SpecialObjectData[] m_SpecialObjectData = System.Array.Empty<SpecialObjectData>();

    [NonSerialized] private SceneObjectPool? m_Pool;
    [NonSerialized] private readonly List<SpecialObjectData> m_Earned = new();

    protected override void Awake() => m_Pool = GetComponent<SceneObjectPool>();

    protected override void OnEnable()
    {
        m_Earned.Clear();
        foreach (var entry in m_SpecialObjectData)
        {
            // An unassigned currency or an amount of 0 gets no row. The choice is made only here,
            // so a currency that rises above 0 later gets its row at the next enable.
            if (entry?.m_Currency is { value: > 0 })
                m_Earned.Add(entry);
        }
        if (m_Earned.Count == 0 || m_Pool == null)
            return;
        var rows = m_Pool.ReserveObjects(m_Earned.Count);
        // Also limited by the rows received, in case the pool hands out fewer than asked for.
        for (int i = 0; i < m_Earned.Count && i < rows.Length; i++)
            rows[i].GetComponent<VarnexOfferBattleEndSingleRewardDisplay>()?.SetData(m_Earned[i].m_Currency!, m_Earned[i].m_DisplayData);
    }

    protected override void OnDisable() => m_Pool?.FreeAll();
}
