using Engine;

namespace Fennick.UI.MainMenu;

/// <summary>The popup for a price the player cannot pay: it shows the offer of the currency that is missing.</summary>
public sealed class NoFundsPopupDisplay : PopupDisplay
{
    [SerializeField] private SceneObject?[] m_CurrencyPopupLoaders = System.Array.Empty<SceneObject?>();

    [NonSerialized] private int m_PreviousEnabledIndex = -1;

    public int shownIndex => m_PreviousEnabledIndex;

    public override void SetData<DataType>(DataType data)
    {
        base.SetData(data);
        if (data is not NoFundsData funds)
            return;
        int index = (int)funds.currency;
        if (index == m_PreviousEnabledIndex || index < 0 || index >= m_CurrencyPopupLoaders.Length)
            return;
        if (m_PreviousEnabledIndex >= 0 && m_CurrencyPopupLoaders[m_PreviousEnabledIndex] is { } previous)
            previous.SetActive(false);
        m_CurrencyPopupLoaders[index]?.SetActive(true);
        m_PreviousEnabledIndex = index;
    }
}
