using Engine;
using Fennick.Configs;
using Fennick.Configs.Containers;
using SOEvents;

namespace Fennick.UI.MainMenu;

/// <summary>The lootbox packs: every pack shows the tier that the tickets used so far reach.</summary>
public class LootboxPurchaseWindow : TieredPurchaseWindow
{
    [SerializeField] private IntEvent? m_UsedLootboxes;
    [SerializeField] private MetaObjectContainer? m_PurchaseTierData;
    [SerializeField] private EnumValue m_Count = new();

    private Action? m_OnUsed;

    protected override void OnEnable()
    {
        base.OnEnable();
        m_UsedLootboxes?.Register(m_OnUsed ??= RecheckTier);
    }

    protected override void OnDisable()
    {
        if (m_OnUsed != null)
            m_UsedLootboxes?.Unregister(m_OnUsed);
    }

    /// <summary>The first tier whose threshold the used tickets stay below, else the last; −1 without tiers.</summary>
    public override int GetTier(int index) => Tier(m_UsedLootboxes?.value ?? 0, m_PurchaseTierData, m_Count);

    public static int Tier(int used, MetaObjectContainer? thresholds, EnumValue key)
    {
        int count = thresholds?.length ?? 0;
        for (int k = 0; k < count; k++)
        {
            var entry = thresholds![k];
            if (entry != null && used < Value.ReadValue<LongValue, long>(entry, key, nameof(LootboxPurchaseWindow), "threshold"))
                return k;
        }
        return count - 1;
    }
}
