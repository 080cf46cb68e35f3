using Engine;
using Fennick.Configs.Chats;
using Fennick.Configs.Containers;
using SOEvents;

namespace Fennick.UI.MainMenu;

/// <summary>
/// Asks for the page of older posts when the player scrolls to the top of the room's list. Each room keeps its own
/// history budget, last requested index and last page start, so a first request in another room is never taken for
/// a repeat; the budget counts the posts actually asked for.
/// </summary>
public class ChatRoomHistory : SceneComponent
{
    public StringIntDictionary? m_ChatRoomsLimits;
    public ChatRoomEvent? m_ActiveRoom;
    public IntEvent? m_RoomHistoryIndex;
    public BoolEvent? m_WaitingForHistory;
    public int m_MessageLimit;
    public int m_HistorySize = 50;

    private sealed class RoomState
    {
        public int Budget;
        public int PreviousStart = -1;
        public int PreviousIndex;
    }

    [NonSerialized] private readonly Dictionary<ChatRoom, RoomState> m_States = new(ReferenceEqualityComparer.Instance);
    [NonSerialized] private ChatRoom? m_HeldRoom;
    [NonSerialized] private Action? m_OnIndex;
    [NonSerialized] private Action? m_OnRoom;
    [NonSerialized] private Action? m_OnNoData;

    protected override void OnEnable()
    {
        m_RoomHistoryIndex?.Register(m_OnIndex ??= RequestRoomHistory);
        m_ActiveRoom?.Register(m_OnRoom ??= OnRoomChanged);
        OnRoomChanged();
    }

    protected override void OnDisable()
    {
        if (m_OnIndex is not null)
            m_RoomHistoryIndex?.Unregister(m_OnIndex);
        if (m_OnRoom is not null)
            m_ActiveRoom?.Unregister(m_OnRoom);
        Hold(null);
    }

    public void RequestRoomHistory()
    {
        var room = m_ActiveRoom?.value;
        if (!ChatRoom.ValidRoom(room) || m_RoomHistoryIndex is null)
            return;
        int index = m_RoomHistoryIndex.value;
        var state = StateOf(room!);
        if (index == state.PreviousIndex)
            return;
        state.PreviousIndex = index;
        long roomLimit = m_ChatRoomsLimits is not null && m_ChatRoomsLimits.dictionary.TryGetValue(room!.id!, out int stored) ? stored : -1;
        int count = PageCount(state);
        if (count <= 0)
        {
            // The room's history budget is used up: there is nothing more to wait for.
            SetWaiting(false);
            return;
        }
        int end = index - 1;
        int start = System.Math.Max(0, end - count);
        if (start == state.PreviousStart)
            return;
        state.PreviousStart = start;
        if (m_MessageLimit != 0)
            state.Budget -= count;
        SetWaiting(true);
        VarnexGetRoomPosts.FetchIndexedPosts(room!, start, end, roomLimit, () => OnFailed(room!, count));
    }

    private int PageCount(RoomState state)
    {
        if (m_MessageLimit == 0)
            return m_HistorySize;
        return System.Math.Min(System.Math.Max(state.Budget, 0), m_HistorySize);
    }

    // A failed page can be asked for again by scrolling up, and its posts count against nothing.
    private void OnFailed(ChatRoom room, int count)
    {
        if (m_States.TryGetValue(room, out var state))
        {
            if (m_MessageLimit != 0)
                state.Budget += count;
            state.PreviousIndex = 0;
            state.PreviousStart = -1;
        }
        if (ReferenceEquals(room, m_ActiveRoom?.value))
            SetWaiting(false);
    }

    private RoomState StateOf(ChatRoom room)
    {
        if (!m_States.TryGetValue(room, out var state))
        {
            state = new RoomState { Budget = m_MessageLimit };
            m_States.Add(room, state);
        }
        return state;
    }

    private void OnRoomChanged() => Hold(m_ActiveRoom?.value);

    private void Hold(ChatRoom? room)
    {
        m_OnNoData ??= OnNoData;
        if (m_HeldRoom is not null)
            m_HeldRoom.onNoDataReceived -= m_OnNoData;
        m_HeldRoom = room;
        if (room is not null)
            room.onNoDataReceived += m_OnNoData;
    }

    private void OnNoData() => SetWaiting(false);

    private void SetWaiting(bool waiting)
    {
        if (m_WaitingForHistory is not null && m_WaitingForHistory.value != waiting)
            m_WaitingForHistory.value = waiting;
    }
}
