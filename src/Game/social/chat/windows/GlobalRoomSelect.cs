using Fennick.Configs.Language;

namespace Fennick.UI.MainMenu;

/// <summary>The global room of the chosen language, else the English one, else none.</summary>
public class GlobalRoomSelect : ChatRoomTypeSelect
{
    public LanguageSelection? m_SelectedLanguage;

    [NonSerialized] private Action? m_OnLanguage;

    protected override void OnCreate()
    {
        base.OnCreate();
        m_SelectedLanguage?.Register(m_OnLanguage ??= SelectChatRoom);
    }

    protected override void OnRemoved()
    {
        base.OnRemoved();
        if (m_OnLanguage is not null)
            m_SelectedLanguage?.Unregister(m_OnLanguage);
    }

    protected override int GetCurrentChatRoomIndex()
    {
        if (m_Chats is null)
            return -1;
        int index = m_SelectedLanguage is null ? -1 : m_Chats.FindIndexByLanguage((LanguageSelection.Languages)m_SelectedLanguage.value);
        return index >= 0 ? index : m_Chats.FindIndexByLanguage(LanguageSelection.Languages.English);
    }
}
