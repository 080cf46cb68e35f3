/*
 * Keeps the prefix channel in step with the use flag: Awake registers Apply and runs it once, so
 * the prefix has a value before the first raise. A missing flag counts as false and gives
 * Starter_.
 */
using Engine;
using SOEvents;

namespace Fennick.UI.MainMenu;

/// <summary>Turns the advanced-models decision into the prefix of the character model names.</summary>
public class AdvancedAnimationsPrefix : SceneComponent
{
    private static readonly string s_OnTrue = "Character_";
    private static readonly string s_OnFalse = "Starter_";

    [SerializeField] private BoolEvent? m_UseAdvanced;
    [SerializeField] private StringEvent? m_Prefix;

    [NonSerialized] private Action? m_Apply;

    private Action apply => m_Apply ??= Apply;

    protected override void Awake()
    {
        m_UseAdvanced?.Register(apply);
        Apply();
    }

    protected override void OnDestroy() => m_UseAdvanced?.Unregister(apply);

    private void Apply()
    {
        if (m_Prefix != null)
            m_Prefix.value = m_UseAdvanced != null && m_UseAdvanced.value ? s_OnTrue : s_OnFalse;
    }
}
