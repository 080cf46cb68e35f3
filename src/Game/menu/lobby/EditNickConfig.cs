using Engine;
using Engine.UI;
using Fennick.Backend;
using Fennick.UI.Elements;
using Fennick.VarnexData;
using SOEvents;

namespace Fennick;

/// <summary>
/// The nickname editor: checks the typed name, sends "editnick" and takes the name over when the backend agrees. The
/// first change is free; later ones cost diamonds, which are taken off the local balance only once the answer came.
/// </summary>
public class EditNickConfig : SceneComponent
{
    [SerializeField] private int m_Cost;
    [SerializeField] private BuyableDisplay? m_BuyableDisplay;
    [SerializeField] private InputField? m_EditNickInputField;
    [SerializeField] private StringEvent? m_PlayerName;
    [SerializeField] private BoolEvent? m_PlayerNickChanged;
    [SerializeField] private BoolEvent? m_InvalidNick;
    [SerializeField] private SOEvent? m_RequestSquadRefresh;

    private string m_NewNick = "";

    public string newNick => m_NewNick;

    /// <summary>Absent, empty, white space only, or exactly the current name (a change of letter case is a change).</summary>
    public static bool IsNameInvalid(string? name, string? oldName)
        => string.IsNullOrWhiteSpace(name) || string.Equals(name, oldName, StringComparison.Ordinal);

    protected override void Awake() => m_BuyableDisplay?.SetCurrencyAndCost(ECurrencyType.Diamond, m_Cost);

    /// <summary>The paid road: stops with the no-funds popup when the price cannot be paid.</summary>
    public void BuyChangeNick()
    {
        if (m_BuyableDisplay != null && !m_BuyableDisplay.IsEnoughToBuy(true))
            return;
        ChangeNick();
    }

    public void ChangeNick()
    {
        var typed = m_EditNickInputField?.text;
        bool invalid = IsNameInvalid(typed, m_PlayerName?.value);
        if (m_InvalidNick != null)
            m_InvalidNick.value = invalid;
        if (invalid)
        {
            if (m_InvalidNick != null)
                m_InvalidNick.value = true;
            return;
        }
        m_NewNick = typed!;
        bool paid = m_PlayerNickChanged != null && m_PlayerNickChanged.value;
        long price = paid ? m_Cost : 0;
        VarnexSend.Send();
        VarnexChangeNick.Send(m_NewNick, new VarnexChangeNick.Delta(price), () => OnChanged(paid), OnFailed);
    }

    private void OnChanged(bool paid)
    {
        // a paid change whose diamonds went elsewhere meanwhile leaves the old name here until the next document
        if (paid && (m_BuyableDisplay == null || !m_BuyableDisplay.TryBuy()))
            return;
        if (m_PlayerName != null)
            m_PlayerName.value = m_NewNick;
        if (m_PlayerNickChanged != null)
            m_PlayerNickChanged.value = true;
        if (m_EditNickInputField != null)
            m_EditNickInputField.text = "";
        m_RequestSquadRefresh?.Raise();
    }

    private void OnFailed()
    {
        if (m_InvalidNick != null)
            m_InvalidNick.value = true;
    }
}
