using Fennick.Configs;

namespace Fennick.UI.MainMenu;

/// <summary>A pack that grows by tier: the window hands it its tier list and the tier to show.</summary>
public abstract class PurchaseTieredItem : PurchaseNamedItem
{
    protected MetaContainer? m_Tiers;

    protected abstract void SetTierInternal(EnumLinkedContainer? tier, int index);

    public override void SetTier(MetaContainer? tiers) => m_Tiers = tiers;

    public void SetTierIndex(int index) => SetTierInternal(m_Tiers?[index] as EnumLinkedContainer, index);
}
