/*
 * Feeds the base grid from the pack container, grid index equal to container index; without a
 * container the count is 0 and nothing is bound.
 */
using Engine;
using Fennick.Configs.Containers;

namespace Fennick.UI.MainMenu;

/// <summary>The gold packs, bought with diamonds.</summary>
public class GoldPurchaseWindow : PurchaseWindow
{
    [SerializeField] protected MetaObjectContainer? m_ItemBases;

    public override int GetCount() => m_ItemBases?.length ?? 0;

    public override void SetData(SceneObject item, int index)
    {
        if (m_ItemBases != null)
            item.GetComponent<PurchaseItem>()?.SetBase(m_ItemBases[index]);
    }
}
