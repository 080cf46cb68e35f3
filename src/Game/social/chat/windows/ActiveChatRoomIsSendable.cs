/*
 * Derives one flag from three channels: while the component is enabled, a change in any of them
 * runs Apply, which recomputes the flag from scratch.
 */
using Engine;
using Fennick.Configs.Chats;
using SOEvents;

namespace Fennick.UI.MainMenu;

/// <summary>The player may post while a valid room is on screen, shown, and not an unanswered invitation.</summary>
public class ActiveChatRoomIsSendable : SceneComponent
{
    public BoolEvent? m_CanSendMessagesToChat;
    public ChatRoomEvent? m_ActiveChatRoom;
    public BoolEvent? m_ChatRoomVisible;
    public BoolEvent? m_ActiveRoomIsUnhandled;

    [NonSerialized] private Action? m_OnChange;

    protected override void OnEnable()
    {
        m_OnChange ??= Apply;
        m_ActiveChatRoom?.Register(m_OnChange);
        m_ChatRoomVisible?.Register(m_OnChange);
        m_ActiveRoomIsUnhandled?.Register(m_OnChange);
        // Brings the flag up to date with changes made while the component was disabled.
        Apply();
    }

    protected override void OnDisable()
    {
        if (m_OnChange is null)
            return;
        m_ActiveChatRoom?.Unregister(m_OnChange);
        m_ChatRoomVisible?.Unregister(m_OnChange);
        m_ActiveRoomIsUnhandled?.Unregister(m_OnChange);
    }

    private void Apply()
    {
        // Missing channels count differently: without the unhandled channel the room passes as
        // answered, but without the visibility channel it counts as hidden and nothing can be
        // sent.
        bool sendable = ChatRoom.ValidRoom(m_ActiveChatRoom?.value) && m_ActiveRoomIsUnhandled is not { value: true } && m_ChatRoomVisible is { value: true };
        if (m_CanSendMessagesToChat is not null && m_CanSendMessagesToChat.value != sendable)
            m_CanSendMessagesToChat.value = sendable;
    }
}
