/*
 * Keeps a friend flag in step with the list of private rooms and the id of the profile's player.
 * Enabling the component subscribes to both and computes the flag from the whole list; a new
 * player id computes it again. Added and removed rooms are tested singly, without another pass
 * over the list.
 */
using Engine;
using Fennick.Configs.Chats;
using SOEvents;

namespace Fennick.MainMenu;

/// <summary>Whether the player whose profile is open is a friend: a private room with him exists.</summary>
public class OtherPlayerIsFriend : SceneComponent
{
    public BoolEvent? m_IsFriend;
    public StringEvent? m_OtherPlayerId;
    public ChatRoomList? m_PrivateChats;

    [NonSerialized] private Action? m_OnPlayer;
    [NonSerialized] private Action<ChatRoom>? m_OnAdd;
    [NonSerialized] private Action<ChatRoom>? m_OnRemove;

    protected override void OnEnable()
    {
        // The delegates are kept in fields so that OnDisable hands back the same instances, and
        // enabling again reuses them.
        m_OtherPlayerId?.Register(m_OnPlayer ??= Compute);
        if (m_PrivateChats is not null)
        {
            m_PrivateChats.onAdd += m_OnAdd ??= OnAdded;
            m_PrivateChats.onRemove += m_OnRemove ??= OnRemoved;
        }
        // Changes made while the component was disabled were not heard, so the flag is computed
        // afresh.
        Compute();
    }

    protected override void OnDisable()
    {
        if (m_OnPlayer is not null)
            m_OtherPlayerId?.Unregister(m_OnPlayer);
        if (m_PrivateChats is not null)
        {
            m_PrivateChats.onAdd -= m_OnAdd;
            m_PrivateChats.onRemove -= m_OnRemove;
        }
    }

    /// <summary>
    /// The other player may stand on either side of the room, so both ids are compared. A null or
    /// empty id matches no room.
    /// </summary>
    private bool IsWithOther(ChatRoom room)
        => m_OtherPlayerId?.value is { Length: > 0 } other
            && (string.Equals(room.receiverId, other, StringComparison.Ordinal) || string.Equals(room.playerId, other, StringComparison.Ordinal));

    private void Compute()
    {
        bool friend = false;
        m_PrivateChats?.ForEach(r => friend |= IsWithOther(r));
        Set(friend);
    }

    private void OnAdded(ChatRoom room)
    {
        if (m_IsFriend is { value: false } && IsWithOther(room))
            Set(true);
    }

    private void OnRemoved(ChatRoom room)
    {
        if (m_IsFriend is { value: true } && IsWithOther(room))
            Set(false);
    }

    private void Set(bool friend)
    {
        if (m_IsFriend is not null && m_IsFriend.value != friend)
            m_IsFriend.value = friend;
    }
}
