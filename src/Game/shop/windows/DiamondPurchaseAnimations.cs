using Engine;

namespace Fennick.UI.Elements;

/// <summary>The pack's diamond counter: shown at once the first time, counted up with its effects when it changes.</summary>
public class DiamondPurchaseAnimations : SceneComponent
{
    [SerializeField] private LongValueAnimator? m_DiamondAmmountText;
    [SerializeField] private ParticleSystem?[] m_UIFXAnimations = System.Array.Empty<ParticleSystem?>();
    private bool m_Initialized;

    public void PlayDiamondAnimations(long amount)
    {
        if (m_DiamondAmmountText == null)
            return;
        if (!m_Initialized)
        {
            m_DiamondAmmountText.SetValueWithoutAnimate(amount);
            m_Initialized = true;
            return;
        }
        m_DiamondAmmountText.SetValue(amount);
        if (!m_DiamondAmmountText.animationRunning)
            return;
        foreach (var effect in m_UIFXAnimations)
            effect?.Play();
    }
}
