using Engine;
using Fennick.Configs;

namespace Fennick.UI.MainMenu;

/// <summary>The gold packs offered in the not-enough-funds popup: those flagged for it.</summary>
public class GoldPurchaseWindowNoFundsPopup : GoldPurchaseWindow
{
    [SerializeField] private EnumValue m_PopupFlag = new();

    public override bool CanSet(int index) => m_ItemBases != null && (m_ItemBases[index]?.Get(m_PopupFlag) as IntValue)?.value > 0;
}
