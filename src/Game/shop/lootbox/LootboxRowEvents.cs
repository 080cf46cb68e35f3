using Engine;
using SOEvents;

namespace Fennick.UI.MainMenu;

/// <summary>The card row clip's events, by the method names the clip calls, raised on the lootbox screen's channels.</summary>
public class LootboxRowEvents : SceneComponent
{
    [SerializeField] private SOEvent? m_AnimationFinished;
    [SerializeField] private SOEvent? m_HideCards;
    [SerializeField] private SOEvent? m_ResetRow;

    public void AnimationFinished() => m_AnimationFinished?.Raise();

    public void HideCards() => m_HideCards?.Raise();

    public void ResetRow() => m_ResetRow?.Raise();
}
