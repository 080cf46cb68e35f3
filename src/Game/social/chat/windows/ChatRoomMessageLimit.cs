using Engine;
using SOEvents;

namespace Fennick.UI.MainMenu;

/// <summary>Publishes the character limit of the chosen chat tab; any other choice leaves the limit as it was.</summary>
public class ChatRoomMessageLimit : SceneComponent
{
    public IntEvent? m_Limit;
    public CustomConfigAssetEvent? m_SelectedTab;

    [NonSerialized] private Action? m_OnTab;

    protected override void OnEnable()
    {
        m_SelectedTab?.Register(m_OnTab ??= Apply);
        Apply();
    }

    protected override void OnDisable()
    {
        if (m_OnTab is not null)
            m_SelectedTab?.Unregister(m_OnTab);
    }

    private void Apply()
    {
        if (m_SelectedTab?.value is Fennick.Configs.ChatTabType tab && m_Limit is not null)
            m_Limit.value = tab.m_CharacterLimit;
    }
}
