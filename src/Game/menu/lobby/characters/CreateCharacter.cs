using Engine;
using Fennick.Configs.Containers;
using SOEvents;

namespace Fennick.UI.MainMenu;

/// <summary>
/// Names the character model a lobby slot shows: the model prefix and the unlocked nation at the slot's index. A slot
/// beyond the unlocked nations hides its touch area. The name is a content key and is only ever looked up in the catalogue.
/// </summary>
public class CreateCharacter : SceneComponent
{
    [SerializeField] private int m_SlotIndex;
    [SerializeField] private StringContainer? m_UnlockedNations;
    [SerializeField] private SOEvent? m_UnlockedNationsChanged;
    [SerializeField] private SOEvent? m_RequestCreateCharacter;
    [SerializeField] private SceneObject? m_InputArea;
    [SerializeField] private StringEvent? m_SlotCharName;
    [SerializeField] private StringEvent? m_AdvancedAnimationPrefix;

    [NonSerialized] private Action? m_Refresh;

    private Action refresh => m_Refresh ??= Refresh;

    protected override void Start()
    {
        m_UnlockedNationsChanged?.Register(refresh);
        m_RequestCreateCharacter?.Register(refresh);
        m_AdvancedAnimationPrefix?.Register(refresh);
        Refresh();
    }

    protected override void OnDestroy()
    {
        m_UnlockedNationsChanged?.Unregister(refresh);
        m_RequestCreateCharacter?.Unregister(refresh);
        m_AdvancedAnimationPrefix?.Unregister(refresh);
        if (m_SlotCharName != null)
            m_SlotCharName.value = string.Empty;
    }

    private void Refresh()
    {
        if (m_UnlockedNations == null || m_SlotIndex < 0 || m_SlotIndex >= m_UnlockedNations.length)
        {
            m_InputArea?.SetActive(false);
            return;
        }
        string name = (m_AdvancedAnimationPrefix?.value ?? string.Empty) + m_UnlockedNations[m_SlotIndex];
        if (m_SlotCharName != null && !string.Equals(name, m_SlotCharName.value, StringComparison.Ordinal))
            m_SlotCharName.value = name;
    }
}
