/*
 * Keeps an ordered run-time list of chat rooms and tells subscribers when one is added or removed.
 * The lookups by id, receiver and language give the index of the first match or -1, and Get turns
 * an index outside the list into null, so Find needs no check of its own. RemoveById ends in
 * RemoveAt, which raises onRemove; clearing on load and replacing through the indexer raise no
 * event.
 */
using Engine;

namespace Fennick.Configs.Chats;

/// <summary>The rooms of one type in this run; emptied whenever the asset is loaded.</summary>
public class ChatRoomList : ConfigAsset
{
    [NonSerialized] public List<ChatRoom> m_Rooms = new();

    public event Action<ChatRoom>? onRemove;
    public event Action<ChatRoom>? onAdd;

    public int Count => m_Rooms.Count;

    public ChatRoom? this[int index]
    {
        get => Get(index);
        set
        {
            if (value != null && index >= 0 && index < m_Rooms.Count)
                m_Rooms[index] = value;
        }
    }

    protected override void OnLoaded() => m_Rooms.Clear();

    public void Add(ChatRoom room)
    {
        m_Rooms.Add(room);
        onAdd?.Invoke(room);
    }

    /// <summary>The index must lie inside the list.</summary>
    public void RemoveAt(int index)
    {
        // Taken out first because onRemove is raised after the removal: handlers get the room
        // while the list no longer holds it.
        var room = m_Rooms[index];
        m_Rooms.RemoveAt(index);
        onRemove?.Invoke(room);
    }

    public bool RemoveById(string? id)
    {
        int index = FindIndexByRoomId(id);
        if (index < 0)
            return false;
        RemoveAt(index);
        return true;
    }

    public bool Exists(string? id) => FindIndexByRoomId(id) >= 0;

    public ChatRoom? Find(string? id) => Get(FindIndexByRoomId(id));

    public int FindIndexByRoomId(string? id) => m_Rooms.FindIndex(r => string.Equals(r.id, id, StringComparison.Ordinal));

    public int FindIndexByReceiverId(string? receiverId) => m_Rooms.FindIndex(r => string.Equals(r.receiverId, receiverId, StringComparison.Ordinal));

    public int FindIndexByLanguage(Fennick.Configs.Language.LanguageSelection.Languages language) => m_Rooms.FindIndex(r => r.language == language);

    public ChatRoom? Get(int index) => index >= 0 && index < m_Rooms.Count ? m_Rooms[index] : null;

    public void ForEach(Action<ChatRoom> callback)
    {
        // Walks a copy, so a callback may add or remove rooms without breaking the enumeration; a
        // room removed midway is still visited.
        foreach (var room in m_Rooms.ToArray())
            callback(room);
    }

    public void WatchRooms(bool forced) => ForEach(r => r.WatchRoom(forced));

    public void StopWatchingRooms() => ForEach(r => r.StopWatchingRoom());
}
