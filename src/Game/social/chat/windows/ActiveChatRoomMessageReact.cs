using Engine;
using Fennick.Configs.Chats;
using Fennick.Table;
using Fennick.Table.Chats;
using Fennick.VarnexData;
using SOEvents;

namespace Fennick.Chats;

/// <summary>
/// Reacts to the posts of the room on screen: the other player's leave or refusal marks a private room to be left
/// (done when the chat closes), an acceptance makes it a private room of both.
/// </summary>
public class ActiveChatRoomMessageReact : SceneComponent
{
    public ChatRoomEvent? m_ActiveRoom;
    public StringEvent? m_SendLeave;

    [NonSerialized] public List<string> m_RoomsToLeave = new();

    [NonSerialized] private ChatRoom? m_Room;
    [NonSerialized] private ChatData? m_Table;
    [NonSerialized] private Action? m_OnActiveRoom;
    [NonSerialized] private Action? m_OnPostsInitialized;
    [NonSerialized] private TableData<ChatRowData>.RowChangeDelegate? m_OnAdd;
    [NonSerialized] private Action<int>? m_OnInsert;
    [NonSerialized] private Action<int, int>? m_OnInsertRange;

    protected override void OnEnable()
    {
        m_ActiveRoom?.Register(m_OnActiveRoom ??= OnActiveRoom);
        OnActiveRoom();
    }

    protected override void OnDisable()
    {
        if (m_SendLeave is not null)
        {
            foreach (var id in m_RoomsToLeave)
                m_SendLeave.value = id;
        }
        m_RoomsToLeave.Clear();
        if (m_OnActiveRoom is not null)
            m_ActiveRoom?.Unregister(m_OnActiveRoom);
        StopReacting();
        m_Room = null;
    }

    private void OnActiveRoom()
    {
        var room = m_ActiveRoom?.value;
        if (ReferenceEquals(room, m_Room))
            return;
        StopReacting();
        m_Room = room;
        if (room is null || room.fake)
            return;
        if (room.posts is { count: > 0 })
            ListenToTable(room.posts);
        else
            room.onPostsInitialized += m_OnPostsInitialized ??= OnPostsInitialized;
        CheckRoom(room);
    }

    private void OnPostsInitialized()
    {
        if (m_Room is not { } room)
            return;
        room.onPostsInitialized -= m_OnPostsInitialized;
        CheckRoom(room);
        if (room.posts is not null)
            ListenToTable(room.posts);
    }

    private void ListenToTable(ChatData table)
    {
        m_Table = table;
        table.m_OnElementAdd += m_OnAdd ??= row => CheckPost(row);
        table.m_OnInsert += m_OnInsert ??= OnInsert;
        table.m_OnInsertRange += m_OnInsertRange ??= OnInsertRange;
    }

    private void StopReacting()
    {
        if (m_Room is not null && m_OnPostsInitialized is not null)
            m_Room.onPostsInitialized -= m_OnPostsInitialized;
        if (m_Table is not null)
        {
            m_Table.m_OnElementAdd -= m_OnAdd;
            m_Table.m_OnInsert -= m_OnInsert;
            m_Table.m_OnInsertRange -= m_OnInsertRange;
            m_Table = null;
        }
    }

    private void OnInsert(int index)
    {
        if (m_Table?.data is { } rows && index >= 0 && index < rows.Count)
            CheckPost(rows[index]);
    }

    private void OnInsertRange(int index, int count)
    {
        if (m_Table?.data is not { } rows)
            return;
        int end = System.Math.Min(index + count, rows.Count);
        for (int i = System.Math.Max(index, 0); i < end; i++)
        {
            if (CheckPost(rows[i]))
                return;
        }
    }

    // Leaving and refusing only mean something in a private room, and only when the other player posts them: anyone
    // else's post of that type (or one in a global or squad room) must not make this player leave.
    private static bool EndsTheRoom(ChatRoom room, ChatRowData post)
        => room.roomType == EChatRoomTypes.Private
           && string.Equals(post.m_PlayerId.value, room.receiverId, StringComparison.Ordinal)
           && (EChatPostType)post.m_Type.value is EChatPostType.Leave or EChatPostType.DeclineInvite;

    private void CheckRoom(ChatRoom room)
    {
        if (room.fake || room.posts?.data is not { Count: > 0 } rows)
            return;
        bool accepted = false;
        foreach (var post in rows)
        {
            accepted |= IsAcceptanceOfTheOther(room, post);
            if (!EndsTheRoom(room, post))
                continue;
            MarkToLeave(room);
            room.ChangeRole(EChatMemberRoles.Inviter);
            return;
        }
        // The other player accepted while the room was not on screen: an inviter's room would stay an unanswered
        // invitation, with no field to post in.
        if (accepted && room.role == EChatMemberRoles.Inviter)
            room.ChangeRole(EChatMemberRoles.Private);
    }

    private static bool IsAcceptanceOfTheOther(ChatRoom room, ChatRowData post)
        => room.roomType == EChatRoomTypes.Private
           && string.Equals(post.m_PlayerId.value, room.receiverId, StringComparison.Ordinal)
           && (EChatPostType)post.m_Type.value == EChatPostType.AcceptInvite;

    /// <summary>True when the post put the room on the leave list.</summary>
    private bool CheckPost(ChatRowData post)
    {
        if (m_Room is not { } room)
            return false;
        var type = (EChatPostType)post.m_Type.value;
        bool temporaryPending = room.posts is { count: <= 2 } && room.role == EChatMemberRoles.None;
        if (EndsTheRoom(room, post) && (type == EChatPostType.Leave || (room.role != EChatMemberRoles.Pending && !temporaryPending)))
        {
            bool added = MarkToLeave(room);
            if (room.role != EChatMemberRoles.Inviter)
                room.ChangeRole(EChatMemberRoles.Inviter);
            return added;
        }
        if (type == EChatPostType.AcceptInvite)
            room.ChangeRole(EChatMemberRoles.Private);
        return false;
    }

    private bool MarkToLeave(ChatRoom room)
    {
        if (room.id is null || m_RoomsToLeave.Contains(room.id))
            return false;
        m_RoomsToLeave.Add(room.id);
        return true;
    }
}
