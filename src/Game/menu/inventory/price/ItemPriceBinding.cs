using Engine;
using Fennick.Configs;
using Fennick.UI.Elements;
using Fennick.VarnexData;

namespace Fennick.UI.MainMenu;

/// <summary>
/// Puts one item's price pair from its design data on a price button, for a screen that shows a single item before
/// its list exists. A price that cannot be read is logged and leaves the button as it was.
/// </summary>
public class ItemPriceBinding : SceneComponent
{
    [SerializeField] private MetaObject? m_Item;
    [SerializeField] private EnumValue m_GoldEnum = new();
    [SerializeField] private EnumValue m_DiamondEnum = new();
    [SerializeField] private ECurrencyType m_DefaultCurrency = ECurrencyType.Gold;
    [SerializeField] private BuyableDisplay? m_Button;

    protected override void OnEnable()
    {
        if (m_Item == null || m_Button == null)
            return;
        if (m_Item.Get(m_GoldEnum) is IntValue gold && m_Item.Get(m_DiamondEnum) is IntValue diamond)
            m_Button.SetCurrencyAndCost(gold.value, diamond.value, m_DefaultCurrency);
        else
            Log.Error($"ItemPriceBinding::OnEnable {m_Item.name} has no int gold and diamond price", this);
    }
}
