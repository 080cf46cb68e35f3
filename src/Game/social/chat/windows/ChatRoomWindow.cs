using Fennick.Configs.Containers;
using SOEvents;

namespace Fennick.UI.MainMenu;

/// <summary>A room window that keeps each room's read position: it only grows, and is saved when the window closes.</summary>
public class ChatRoomWindow : BaseChatRoomWindow
{
    public SOEvent? m_SaveBlobs;
    public StringIntDictionary? m_ChatRoomLastMessages;
    public IntEvent? m_LastReadMessage;

    [NonSerialized] private Action? m_OnLastRead;

    protected override void OnWindowEnabled()
    {
        base.OnWindowEnabled();
        m_LastReadMessage?.Register(m_OnLastRead ??= OnLastReadMessage);
    }

    protected override void OnWindowDisabled()
    {
        base.OnWindowDisabled();
        if (m_OnLastRead is not null)
            m_LastReadMessage?.Unregister(m_OnLastRead);
        m_SaveBlobs?.Raise();
    }

    protected override void InvalidRoom()
    {
        if (m_LastReadMessage is not null)
            m_LastReadMessage.value = 0;
    }

    protected override void ActiveRoomHasPosts() => ApplyStoredReadPosition();

    protected override void PostsInitialized()
    {
        base.PostsInitialized();
        ApplyStoredReadPosition();
    }

    private void ApplyStoredReadPosition()
    {
        int stored = m_Room?.id is { } id && m_ChatRoomLastMessages is not null && m_ChatRoomLastMessages.dictionary.TryGetValue(id, out int value) ? value : 0;
        if (m_LastReadMessage is not null)
            m_LastReadMessage.value = stored;
        if (m_Room is not null)
            m_Room.lastReadMessage = stored;
    }

    private void OnLastReadMessage()
    {
        if (!Fennick.Configs.Chats.ChatRoom.ValidRoom(m_Room) || m_LastReadMessage is null || m_ChatRoomLastMessages is null)
            return;
        int read = m_LastReadMessage.value;
        if (m_ChatRoomLastMessages.dictionary.TryGetValue(m_Room!.id!, out int stored) && stored >= read)
            return;
        m_ChatRoomLastMessages.Set(m_Room.id!, read);
        m_Room.lastReadMessage = read;
    }
}
