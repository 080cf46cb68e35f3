using Fennick.VarnexData;

namespace Fennick.UI.MainMenu;

/// <summary>One item of an event shop, as its list names it.</summary>
[Serializable]
public class VarnexOfferItemData
{
    public string m_Id = string.Empty;
    public EItemType m_ItemType;
    public ECurrencyType m_Currency;
    public ELiveOpType m_OfferType;
    public int m_Amount;
    public long m_Cost;
}
