/*
 * Keeps one small entry for each local-only invitation room and builds the rooms from these
 * entries. Awake reads the stored entries, passes each to CreateRoom and only then registers its
 * handlers; OnAdd makes a new entry and uses the same CreateRoom, so restored and new rooms are
 * built alike. OnRemove takes out the room and its entry together. These changes stay in
 * m_CachedRooms until the save event writes the whole list to stored settings.
 */
using Engine;
using Fennick.Configs.Chats;
using Fennick.Table.Chats;
using Fennick.VarnexData;
using Newtonsoft.Json;
using SOEvents;

namespace Fennick.Chats;

/// <summary>
/// Invitation rooms that never reach the backend: kept in memory as they are made and removed, written to stored
/// settings on the save event, and made again at start with their invitation post at its first time.
/// </summary>
public class FakePrivateChatRoom : SceneComponent
{
    public const string s_StoredKey = "FakePrivateChatRoom::";

    /// <summary>
    /// What is needed to build a room again: its receiver, the time of the invitation and the
    /// header texts. The field names are the keys in the stored text, so renaming one loses that
    /// value from entries already saved.
    /// </summary>
    [Serializable]
    public class CacheData
    {
        public string m_ReceiverId = string.Empty;
        public long m_CreationTime;
        public string[] m_RoomData = System.Array.Empty<string>();
    }

    public SOEvent? m_Save;
    public StringEvent? m_AddFakeRoom;
    public StringEvent? m_RemoveFakeRoom;
    public ChatRoomList? m_Rooms;
    public ChatData? m_Receivers;
    public StringEvent? m_SelectedRoomId;
    public PlayerInformation? m_ThisPlayer;
    public PlayerInformation? m_OtherPlayer;

    [NonSerialized] private List<CacheData> m_CachedRooms = new();
    [NonSerialized] private Action? m_OnAdd;
    [NonSerialized] private Action? m_OnRemove;
    [NonSerialized] private Action? m_OnSave;

    public IReadOnlyList<CacheData> cachedRooms => m_CachedRooms;

    protected override void Awake()
    {
        m_CachedRooms = Read(StoredSettings.GetString(s_StoredKey, string.Empty));
        foreach (var entry in m_CachedRooms)
            CreateRoom(entry);
        m_AddFakeRoom?.Register(m_OnAdd ??= OnAdd);
        m_RemoveFakeRoom?.Register(m_OnRemove ??= OnRemove);
        m_Save?.Register(m_OnSave ??= Save);
    }

    protected override void OnDestroy()
    {
        // A null handler means Awake never registered it, so there is nothing to take off.
        if (m_OnAdd is not null)
            m_AddFakeRoom?.Unregister(m_OnAdd);
        if (m_OnRemove is not null)
            m_RemoveFakeRoom?.Unregister(m_OnRemove);
        if (m_OnSave is not null)
            m_Save?.Unregister(m_OnSave);
    }

    /// <summary>The stored entries; a text that is not a list of entries is logged and read as none.</summary>
    public static List<CacheData> Read(string? text)
    {
        if (string.IsNullOrEmpty(text))
            return new List<CacheData>();
        try
        {
            var entries = JsonConvert.DeserializeObject<List<CacheData?>>(text);
            if (entries is null)
                return new List<CacheData>();
            // Null entries and entries without a receiver are left out, since a room cannot be
            // built for them; the others keep their order.
            return entries.Where(e => e is not null && !string.IsNullOrEmpty(e.m_ReceiverId)).Select(e => e!).ToList();
        }
        catch (JsonException e)
        {
            Log.Error($"{nameof(FakePrivateChatRoom)}::{nameof(Read)} the stored local rooms are not a list of rooms and are dropped: {e.Message}");
            return new List<CacheData>();
        }
    }

    public static string Write(IEnumerable<CacheData> entries) => JsonConvert.SerializeObject(entries, Formatting.None);

    private void OnAdd()
    {
        var other = m_AddFakeRoom?.value;
        if (string.IsNullOrEmpty(other))
            return;
        // The time is taken once and stored with the entry, so the invitation post carries the
        // same time now and after each restart.
        var entry = new CacheData { m_ReceiverId = other, m_CreationTime = ChatRoom.Now(), m_RoomData = LocalPrivateRoom.HeaderTexts(m_OtherPlayer) };
        m_CachedRooms.Add(entry);
        var room = CreateRoom(entry);
        // Selected last, so listeners to the channel can already find the room in the list.
        if (m_SelectedRoomId is not null)
            m_SelectedRoomId.value = room.id!;
    }

    private void OnRemove()
    {
        if (LocalPrivateRoom.FindByIdOrReceiver(m_Rooms, m_RemoveFakeRoom?.value) is not { } room)
            return;
        LocalPrivateRoom.Remove(m_Rooms, m_Receivers, room);
        // Entries hold no room id, so the match is by receiver; the room object is still usable
        // after its removal from the lists.
        int cached = m_CachedRooms.FindIndex(e => string.Equals(e.m_ReceiverId, room.receiverId, StringComparison.Ordinal));
        if (cached >= 0)
            m_CachedRooms.RemoveAt(cached);
    }

    private void Save() => StoredSettings.SetString(s_StoredKey, Write(m_CachedRooms));

    private ChatRoom CreateRoom(CacheData entry)
    {
        var room = LocalPrivateRoom.Create(entry.m_ReceiverId, m_ThisPlayer?.playerId, fake: true);
        var row = LocalPrivateRoom.ReceiverRow(m_Receivers, entry.m_ReceiverId, ChatPostBody.WriteTexts(entry.m_RoomData));
        row.m_ReceiverId.value = entry.m_ReceiverId;
        // The invitation post goes in before the room joins the list, so handlers of onAdd see a
        // room that already has it.
        room.AddPending(LocalPrivateRoom.SystemPost(m_ThisPlayer, EChatPostType.Invite), entry.m_CreationTime);
        m_Rooms?.Add(room);
        m_Receivers?.Add(row, true, true);
        return room;
    }
}
