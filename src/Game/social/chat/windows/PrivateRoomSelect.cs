using SOEvents;

namespace Fennick.UI.MainMenu;

/// <summary>The private room whose id is selected; a room added to the list is shown only once its id is selected.</summary>
public class PrivateRoomSelect : ChatRoomTypeSelect
{
    public StringEvent? m_SelectedRoomId;

    [NonSerialized] private Action? m_OnSelectedId;

    protected override void OnEnable()
    {
        m_SelectedRoomId?.Register(m_OnSelectedId ??= SelectChatRoom);
        SelectChatRoom();
    }

    protected override void OnDisable()
    {
        if (m_OnSelectedId is not null)
            m_SelectedRoomId?.Unregister(m_OnSelectedId);
    }

    protected override int GetCurrentChatRoomIndex() => m_Chats?.FindIndexByRoomId(m_SelectedRoomId?.value) ?? -1;
}
