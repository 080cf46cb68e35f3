using Engine;
using Fennick.UI.Elements;

namespace Fennick.UI.MainMenu;

/// <summary>One event bonus badge on a diamond pack: the first amount is set, later ones are counted to.</summary>
public class VarnexOfferSingleBonusPurchaseDisplay : SceneComponent
{
    [SerializeField] private LongValueAnimator? m_BonusTextAnimator;
    [NonSerialized] private bool m_Initialized;

    public void SetBonus(long amount)
    {
        if (m_BonusTextAnimator == null)
            return;
        if (!m_Initialized)
        {
            m_BonusTextAnimator.SetValueWithoutAnimate(amount);
            m_Initialized = true;
            return;
        }
        m_BonusTextAnimator.SetValue(amount);
    }
}
