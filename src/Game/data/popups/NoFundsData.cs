/*
 * Tags a funds popup with one currency; the id-only constructor chains to the other one with Gold.
 */
using Fennick.VarnexData;

namespace Fennick.UI.MainMenu;

/// <summary>The player lacks this currency.</summary>
[Serializable]
public class NoFundsData : PopupData
{
    public ECurrencyType m_Currency;

    public NoFundsData(string id) : this(id, ECurrencyType.Gold) { }

    public NoFundsData(string id, ECurrencyType currency) : base(id, EPopupType.Funds) => m_Currency = currency;

    public ECurrencyType currency => m_Currency;
}
