using Engine;
using Fennick.Configs.Chats;
using Fennick.VarnexData;
using SOEvents;

namespace Fennick.UI.MainMenu;

/// <summary>Whether the room on screen is an invitation to this player, or an invitation not yet answered either way.</summary>
public class ActiveChatRoomRoleState : SceneComponent
{
    public BoolEvent? m_IsPendingRoom;
    public BoolEvent? m_IsUnhandledInvitation;
    public ChatRoomEvent? m_Room;

    [NonSerialized] private ChatRoom? m_PreviousRoom;
    [NonSerialized] private Action? m_OnRoom;
    [NonSerialized] private Action? m_OnRole;

    protected override void OnEnable()
    {
        m_Room?.Register(m_OnRoom ??= OnRoomChanged);
        OnRoomChanged();
    }

    protected override void OnDisable()
    {
        if (m_OnRoom is not null)
            m_Room?.Unregister(m_OnRoom);
        if (m_Room?.value is { } room)
            room.roleChange -= m_OnRole;
    }

    private void OnRoomChanged()
    {
        if (m_PreviousRoom is not null)
            m_PreviousRoom.roleChange -= m_OnRole;
        m_PreviousRoom = m_Room?.value;
        if (m_PreviousRoom is null)
            return;
        m_PreviousRoom.roleChange += m_OnRole ??= Recheck;
        Recheck();
    }

    private void Recheck()
    {
        if (m_Room?.value is not { } room)
            return;
        if (m_IsPendingRoom is not null)
            m_IsPendingRoom.value = IsPendingInvitation(room);
        if (m_IsUnhandledInvitation is not null)
            m_IsUnhandledInvitation.value = IsUnhandledInvitation(room);
    }

    /// <summary>An invitation to this player that it has not answered.</summary>
    public static bool IsPendingInvitation(ChatRoom room)
        => room.roomType == EChatRoomTypes.Private
            && (room.role == EChatMemberRoles.Pending || (room.posts is { count: <= 1 } && room.role == EChatMemberRoles.None));

    /// <summary>An invitation not answered either way: to this player, or by this player.</summary>
    public static bool IsUnhandledInvitation(ChatRoom room)
        => IsPendingInvitation(room) || (room.roomType == EChatRoomTypes.Private && room.role == EChatMemberRoles.Inviter);
}
