/*
 * Joins a prefix and a nation name into one string channel, once in Start and again on each nation
 * change. The prefix is only read at those moments, so changing it alone publishes nothing.
 */
using Engine;
using SOEvents;

namespace Fennick.UI.MainMenu;

/// <summary>Names the character visual to load for the current nation: the animation prefix, then the nation.</summary>
public class MainCharacterUpdate : SceneComponent
{
    [SerializeField] private StringEvent? m_CurrentNationName;
    [SerializeField] private StringEvent? m_CharacterLoadVisual;
    [SerializeField] private StringEvent? m_AdvancedAnimationPrefix;

    private Action? m_OnChange;

    protected override void Start()
    {
        m_CurrentNationName?.Register(m_OnChange ??= UpdateOfferCharacter);
        UpdateOfferCharacter();
    }

    protected override void OnDestroy()
    {
        if (m_OnChange != null)
            m_CurrentNationName?.Unregister(m_OnChange);
    }

    public void UpdateOfferCharacter()
    {
        string? nation = m_CurrentNationName?.value;
        // A blank nation leaves the last published name in place. Prefix "a_" with nation "b"
        // gives "a_b"; a missing prefix counts as empty.
        if (string.IsNullOrWhiteSpace(nation) || m_CharacterLoadVisual == null)
            return;
        m_CharacterLoadVisual.value = (m_AdvancedAnimationPrefix?.value ?? string.Empty) + nation;
    }
}
