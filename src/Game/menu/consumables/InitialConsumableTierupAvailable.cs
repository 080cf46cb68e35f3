/*
 * Keeps the tier-up flag of each player consumable in step with its purchase count. Awake
 * registers for the received event and also checks at once; both ways lead to OnPlayerData, which
 * calls Recheck only while the event's value is true. Recheck walks the types and their entries
 * and writes the result into the save's own flags.
 */
using Engine;
using Fennick.Configs;
using Fennick.Configs.Containers;
using Fennick.VarnexData;
using SOEvents;

namespace Fennick.Consumable;

/// <summary>Recomputes every tier-up flag from the tier lists whenever a player document arrives.</summary>
public class InitialConsumableTierupAvailable : SceneComponent
{
    [SerializeField] private BoolEvent m_PlayerDataReceived;
    [SerializeField] private ConsumableStates m_ConsumablesSave;
    [SerializeField] private MetaObjectContainerContainer m_ItemTiers;
    [SerializeField] private EnumValue m_TierEnum = new();

    [NonSerialized] private Action? m_OnReceived;

    private Action onReceived => m_OnReceived ??= OnPlayerData;

    protected override void Awake()
    {
        m_PlayerDataReceived?.Register(onReceived);
        // Covers a document that arrived before this component registered.
        OnPlayerData();
    }

    protected override void OnDestroy() => m_PlayerDataReceived?.Unregister(onReceived);

    private void OnPlayerData()
    {
        if (m_PlayerDataReceived != null && m_PlayerDataReceived.value)
            Recheck();
    }

    /// <summary>Entries and tier lists are matched by position; an entry without a tier list is logged and skipped.</summary>
    public void Recheck()
    {
        if (m_ConsumablesSave == null || m_ItemTiers == null)
            return;
        const string owner = nameof(InitialConsumableTierupAvailable) + "::" + nameof(Recheck);
        // Bounded by both counts, so a type without tier lists keeps the flags it has.
        for (int k = 0; k < m_ItemTiers.length && k < ConsumableTierupAvailable.s_TypeCount; k++)
        {
            var type = (EConsumableType)k;
            var entries = m_ConsumablesSave.GetTypeData(type);
            var lists = m_ItemTiers[k];
            for (int i = 0; i < entries.Count; i++)
            {
                if (lists == null || i >= lists.length)
                {
                    Log.Error($"{owner} the {type} entry {entries[i].id} has no tier list; skipped", this);
                    continue;
                }
                var tiers = lists[i]?.value as MetaContainer;
                // Tiers are indexed from 0: with four tiers, tier 2 looks at index 3, while tier 3
                // gives 4, which is past the end and therefore not due.
                int next = entries[i].m_Tier.value + 1;
                // The order matters: the range is tested before the tier is read, and need has a
                // value only once the read succeeds. A count equal to the requirement is enough,
                // so 10 purchased against 10 needed is due.
                bool due = tiers != null && next < tiers.lenght
                    && ConsumableUtils.TryGetValueFromTierMeta(ConsumableUtils.GetTierMeta(tiers, next), m_TierEnum, out long need)
                    && entries[i].m_PurchasedCount.value >= need;
                // Written for false as well, so a flag left from an earlier document is cleared.
                entries[i].m_TierupAvailable.value = due;
            }
        }
    }
}
