/*
 * On a match type event, looks up the modes that type allows, toggles the selectors to fit and, if
 * the active mode is not among them, selects the first selector still visible. Awake only
 * registers, so nothing is limited until the event fires.
 */
using Engine;
using Fennick.Configs;
using Fennick.UI.Elements;
using SOEvents;
using MatchType = Fennick.Configs.MatchType;

namespace Fennick.UI.MainMenu;

/// <summary>Shows only the mode selectors that the current match type allows, and moves a mode it no longer allows.</summary>
public class MatchModeLimiter : SceneComponent
{
    [SerializeField] private CustomConfigAssetEvent m_MatchTypeEvent;
    [SerializeField] private MatchTypeContainer m_TypesContainer;
    [SerializeField] private Selector?[] m_Selectors = System.Array.Empty<Selector?>();
    [SerializeField] private CustomConfigAssetEvent? m_ActiveMode;

    [NonSerialized] private MatchType? m_ActiveMatch;
    [NonSerialized] private Action? m_OnType;

    protected override void Awake() => m_MatchTypeEvent?.Register(m_OnType ??= OnMatchType);

    protected override void OnDestroy()
    {
        if (m_OnType != null)
            m_MatchTypeEvent?.Unregister(m_OnType);
    }

    private void OnMatchType()
    {
        var type = m_MatchTypeEvent.value as MatchType;
        // A type without container data is not remembered, so it is looked up again next time,
        // while a repeat of the current type is skipped.
        if (type == null || ReferenceEquals(type, m_ActiveMatch) || m_TypesContainer?.GetData(type) is not { } entry)
            return;
        m_ActiveMatch = type;
        var allowed = entry.m_Modes is { Length: > 0 } ? entry.m_Modes : m_TypesContainer.GetDefault();
        foreach (var selector in m_Selectors)
        {
            if (selector != null)
                selector.sceneObject.SetActive(System.Array.IndexOf(allowed, selector.id as ModeType) >= 0);
        }
        if (m_ActiveMode?.value is ModeType current && System.Array.IndexOf(allowed, current) >= 0)
            return;
        foreach (var selector in m_Selectors)
        {
            // The check covers parents too: while the whole panel is hidden no selector qualifies,
            // and the mode stays as it was.
            if (selector != null && selector.sceneObject.activeInHierarchy)
            {
                selector.Select();
                return;
            }
        }
    }
}
