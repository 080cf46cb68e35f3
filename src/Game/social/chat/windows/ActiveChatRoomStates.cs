/*
 * Recheck computes the four flags together from the held room, its posts and whether a valid room
 * was ever seen. It runs on waking, on enabling, when the active room changes, and when the held
 * room's initial-posts or has-messages flag notifies. OnActiveRoom swaps the held room and moves
 * the listeners with it. Subclasses change single rules by overriding the Get methods, whose
 * results feed one another in the order spinner, no room, then the rest.
 */
using Engine;
using Fennick.Configs.Chats;
using SOEvents;

namespace Fennick.UI.MainMenu;

/// <summary>
/// Turns the active room into the four view flags: the spinner while a room waits for its first posts (or before any
/// room came), the no-room view, the no-message view and the room itself.
/// </summary>
public class ActiveChatRoomStates : SceneComponent
{
    public ChatRoomEvent? m_ActiveRoom;
    public BoolEvent? m_ShowSpinner;
    public BoolEvent? m_ShowNoRoom;
    public BoolEvent? m_ShowNoMessage;
    public BoolEvent? m_ShowChatRoom;

    [NonSerialized] private ChatRoom? m_Room;
    /// <summary>
    /// Once set it stays set: with no room, the spinner shows before the first valid room and the
    /// no-room view after it.
    /// </summary>
    [NonSerialized] private bool m_HadValidRoom;
    [NonSerialized] private Action? m_OnActiveRoom;
    [NonSerialized] private Action<bool>? m_OnInitialPosts;
    [NonSerialized] private Action<bool>? m_OnHasMessages;

    /// <summary>
    /// No room is held yet, so by the rules of this class only the spinner flag is true.
    /// </summary>
    protected override void Awake() => Recheck();

    protected override void OnEnable()
    {
        m_ActiveRoom?.Register(m_OnActiveRoom ??= OnActiveRoom);
        if (!ReferenceEquals(m_ActiveRoom?.value, m_Room))
        {
            OnActiveRoom();
            return;
        }
        // The same room is still held, but OnDisable took its listeners off, and its flags may
        // have risen meanwhile.
        Subscribe(m_Room);
        Recheck();
    }

    protected override void OnDisable()
    {
        if (m_OnActiveRoom is not null)
            m_ActiveRoom?.Unregister(m_OnActiveRoom);
        Unsubscribe(m_Room);
    }

    protected virtual bool GetSpinnerState(bool hadValidRoom, bool isValidRoom, bool isValidPosts)
        => (!hadValidRoom && !isValidRoom) || (isValidRoom && !isValidPosts);

    protected virtual bool GetNoRoomState(bool isSpinnerActive, bool isValidRoom) => !(isSpinnerActive || isValidRoom);

    protected virtual bool GetNoMessageState(bool isSpinnerActive, bool isValidRoom, bool hasMessages) => isValidRoom && !isSpinnerActive && !hasMessages;

    /// <summary>
    /// True exactly when the spinner and the no-room view are both off, so one of these three is on
    /// at a time; the no-message view can only accompany this one.
    /// </summary>
    protected virtual bool GetSendInteractableState(bool isSpinnerActive, bool isNoRoomActive) => !(isSpinnerActive || isNoRoomActive);

    public void Recheck()
    {
        bool isValidRoom = ChatRoom.ValidRoom(m_Room);
        bool isValidPosts = isValidRoom && m_Room!.receivedInitialPosts.value;
        // Read from the post table itself; the room's hasMessages flag serves only as the signal
        // to recompute.
        bool hasMessages = isValidRoom && m_Room!.posts is { count: > 0 };
        bool spinner = GetSpinnerState(m_HadValidRoom, isValidRoom, isValidPosts);
        bool noRoom = GetNoRoomState(spinner, isValidRoom);
        bool noMessage = GetNoMessageState(spinner, isValidRoom, hasMessages);
        bool sendable = GetSendInteractableState(spinner, noRoom);
        Write(m_ShowSpinner, spinner);
        Write(m_ShowNoRoom, noRoom);
        Write(m_ShowNoMessage, noMessage);
        Write(m_ShowChatRoom, sendable);
        if (isValidRoom)
            m_HadValidRoom = true;
    }

    private void OnActiveRoom()
    {
        var room = m_ActiveRoom?.value;
        if (ReferenceEquals(room, m_Room))
            return;
        // The old room is released before the field changes, because the handlers unregister from
        // whatever room m_Room holds.
        Unsubscribe(m_Room);
        m_Room = room;
        Subscribe(room);
        Recheck();
    }

    // Each flag is listened to only until it first rises.
    private void Subscribe(ChatRoom? room)
    {
        if (room is null)
            return;
        if (!room.receivedInitialPosts.value)
            room.receivedInitialPosts.RegisterListener(m_OnInitialPosts ??= OnInitialPosts);
        if (!room.hasMessages.value)
            room.hasMessages.RegisterListener(m_OnHasMessages ??= OnHasMessages);
    }

    private void Unsubscribe(ChatRoom? room)
    {
        if (room is null)
            return;
        // Mirrors Subscribe: a flag already up was either not listened to or lost its handler on
        // rising.
        if (!room.receivedInitialPosts.value && m_OnInitialPosts is not null)
            room.receivedInitialPosts.UnregisterListener(m_OnInitialPosts);
        if (!room.hasMessages.value && m_OnHasMessages is not null)
            room.hasMessages.UnregisterListener(m_OnHasMessages);
    }

    private void OnInitialPosts(bool _)
    {
        m_Room?.receivedInitialPosts.UnregisterListener(m_OnInitialPosts!);
        Recheck();
    }

    private void OnHasMessages(bool _)
    {
        m_Room?.hasMessages.UnregisterListener(m_OnHasMessages!);
        Recheck();
    }

    private static void Write(BoolEvent? flag, bool value)
    {
        // Writes only a changed value, so a Recheck with the same outcome leaves the channels
        // untouched.
        if (flag is not null && flag.value != value)
            flag.value = value;
    }
}
