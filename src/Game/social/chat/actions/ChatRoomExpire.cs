using Engine;
using Fennick.Configs;
using Fennick.Configs.Chats;
using Fennick.UI.MainMenu;
using Fennick.VarnexData;
using SOEvents;

namespace Fennick.Chats;

/// <summary>
/// Ends an invitation nobody answered within the expiry time: shown, it gets this player's refusal (or leave) post;
/// left, it is refused, left, or (local only) forgotten through the action channels.
/// </summary>
public class ChatRoomExpire : SceneComponent
{
    private const long s_MillisPerHour = 3_600_000;

    public ChatRoomEvent? m_ActiveRoom;
    public BoolEvent? m_IsUnhandledInvitation;
    public PlayerInformation? m_Player;
    public long m_ExpireDurationInHours = 48;
    public StringEvent? m_LeaveRoom;
    public StringEvent? m_DeclineInvite;
    public StringEvent? m_LeaveFakeRoom;

    [NonSerialized] private long m_Duration;
    [NonSerialized] private ChatRoom? m_HeldRoom;
    [NonSerialized] private Action? m_OnRoom;
    [NonSerialized] private Action? m_OnUnhandled;

    public ChatRoom? heldRoom => m_HeldRoom;

    protected override void Awake() => m_Duration = m_ExpireDurationInHours * s_MillisPerHour;

    protected override void OnEnable()
    {
        m_ActiveRoom?.Register(m_OnRoom ??= OnRoomChange);
        m_IsUnhandledInvitation?.Register(m_OnUnhandled ??= ArrivalCheck);
        OnRoomChange();
    }

    protected override void OnDisable()
    {
        if (m_OnRoom is not null)
            m_ActiveRoom?.Unregister(m_OnRoom);
        if (m_OnUnhandled is not null)
            m_IsUnhandledInvitation?.Unregister(m_OnUnhandled);
        DepartureCheck(m_HeldRoom);
        m_HeldRoom = null;
    }

    /// <summary>The room counts from its first post; it is judged by its own role, whatever room the screen moved to.</summary>
    public bool IsExpired(ChatRoom? room)
        => room?.posts is { count: > 0 } posts && ActiveChatRoomRoleState.IsUnhandledInvitation(room)
            && posts[0].m_Timestamp.value + m_Duration < ChatRoom.Now();

    // The held room is checked on its way out only when another room replaces it: showing the same room again, or
    // none, leaves it held, so one room is never refused or left twice.
    private void OnRoomChange()
    {
        var room = m_ActiveRoom?.value;
        if (room is null || ReferenceEquals(room, m_HeldRoom))
            return;
        DepartureCheck(m_HeldRoom);
        m_HeldRoom = room;
        ArrivalCheck();
    }

    private void ArrivalCheck()
    {
        var room = m_HeldRoom;
        if (room is null || m_IsUnhandledInvitation is not { value: true } || !IsExpired(room))
            return;
        var type = room.role == EChatMemberRoles.Pending ? EChatPostType.DeclineInvite : EChatPostType.Leave;
        room.AddPending(LocalPrivateRoom.SystemPost(m_Player, type));
    }

    private void DepartureCheck(ChatRoom? room)
    {
        if (room is null || !IsExpired(room))
            return;
        var channel = room.fake ? m_LeaveFakeRoom
            : room.role == EChatMemberRoles.Pending ? m_DeclineInvite
            : room.role == EChatMemberRoles.Inviter ? m_LeaveRoom
            : null;
        if (channel is not null)
            channel.value = room.id!;
    }
}
