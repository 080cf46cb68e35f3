/*
 * Works out one flag anew whenever the mute state or the other player's id raises, or a room
 * leaves the list. The flag is true when the player is muted, or when the first room listed for
 * his id is fake. The handlers are kept in fields because OnDestroy must take off the very
 * delegates that Awake put on.
 */
using Engine;
using Fennick.Configs.Chats;
using SOEvents;

namespace Fennick.Chats;

/// <summary>Whether an invitation to the other player should be a local-only room: he is muted, or a local room with him exists.</summary>
public class ChatRoomWithOtherPlayerIsFake : SceneComponent
{
    public StringEvent? m_OtherPlayerId;
    public BoolEvent? m_OtherPlayerIsMuted;
    public ChatRoomList? m_Rooms;
    public BoolEvent? m_UseFakeRoomForOtherPlayer;

    [NonSerialized] private Action? m_OnChange;
    [NonSerialized] private Action<ChatRoom>? m_OnRemove;

    protected override void Awake()
    {
        m_OnChange ??= Apply;
        m_OtherPlayerIsMuted?.Register(m_OnChange);
        m_OtherPlayerId?.Register(m_OnChange);
        if (m_Rooms is not null)
            m_Rooms.onRemove += m_OnRemove ??= _ => Apply();
    }

    protected override void OnDestroy()
    {
        if (m_OnChange is not null)
        {
            m_OtherPlayerIsMuted?.Unregister(m_OnChange);
            m_OtherPlayerId?.Unregister(m_OnChange);
        }
        if (m_Rooms is not null && m_OnRemove is not null)
            m_Rooms.onRemove -= m_OnRemove;
    }

    private void Apply()
    {
        // With no room for that player the index is -1 and Get gives null, so the pattern fails
        // and only the mute state decides.
        bool fake = m_OtherPlayerIsMuted is { value: true }
            || m_Rooms?.Get(m_Rooms.FindIndexByReceiverId(m_OtherPlayerId?.value)) is { fake: true };
        if (m_UseFakeRoomForOtherPlayer is not null)
            m_UseFakeRoomForOtherPlayer.value = fake;
    }
}
