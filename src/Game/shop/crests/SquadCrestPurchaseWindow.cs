using Engine;
using SOEvents;

namespace Fennick.UI.MainMenu;

/// <summary>The squad's crest shop: open only to squad members; outside a squad its tab shows the no-squad popup and is left.</summary>
public class SquadCrestPurchaseWindow : CrestPurchaseWindow
{
    [SerializeField] private BoolEvent? m_PlayerInSquad;
    [SerializeField] private SOEvent? m_RequestNoSquadPopup;
    [SerializeField] private SOEvent? m_RequestReset;

    public override void OnTabChange()
    {
        if (ValidType() && m_PlayerInSquad is { value: false })
        {
            m_RequestNoSquadPopup?.Raise();
            m_RequestReset?.Raise();
            return;
        }
        base.OnTabChange();
    }
}
