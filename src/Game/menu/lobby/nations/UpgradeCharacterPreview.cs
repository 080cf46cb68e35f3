using Engine;

namespace Fennick.UI.MainMenu;

/// <summary>Shows one character preview of the upgrade screen and hides the others.</summary>
public class UpgradeCharacterPreview : SceneComponent
{
    [SerializeField] private SceneObject?[] m_CharacterPreviews = System.Array.Empty<SceneObject?>();

    public void ChangePreview(SceneObject preview)
    {
        foreach (var candidate in m_CharacterPreviews)
            candidate?.SetActive(ReferenceEquals(candidate, preview));
    }
}
