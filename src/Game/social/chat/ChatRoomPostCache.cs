using Fennick.Configs.Chats;
using Fennick.Table.Chats;

namespace Fennick.Chats;

/// <summary>
/// The newest posts of every room with its length when saved, so a room whose length has not changed opens without a
/// history request. Each save mirrors the rooms present then; own posts still pending are never kept.
/// </summary>
public class ChatRoomPostCache : ChatCache<ChatRoomPostCache.ChatRoomStrippedData>
{
    public int m_SavedPostsCacheSize = 20;

    [NonSerialized] public ChatRoomList?[]? m_Rooms;

    public class ChatRoomStrippedData
    {
        public long roomLenght;
        public List<ChatRowData?>? posts;
    }

    public override string m_Key => "ChatRoomPostCache::Rooms";

    public void Setup(ChatRoomList?[]? rooms) => m_Rooms = rooms;

    // Rows that did not read are left out.
    protected override void Load()
    {
        if (m_CacheData is null)
            return;
        foreach (var entry in m_CacheData.Values)
            entry?.posts?.RemoveAll(row => row is null);
    }

    protected override void Save()
    {
        m_CacheData ??= new Dictionary<string, ChatRoomStrippedData>(StringComparer.Ordinal);
        m_CacheData.Clear();
        if (m_Rooms is null)
            return;
        foreach (var list in m_Rooms)
        {
            if (list is null)
                continue;
            foreach (var room in list.m_Rooms)
            {
                if (room.id is null || room.posts?.data is not { } rows)
                    continue;
                m_CacheData[room.id] = new ChatRoomStrippedData { roomLenght = room.roomLength, posts = Newest(rows) };
            }
        }
    }

    // A pending own post has a negative id; a later run would take it for a sent one.
    private List<ChatRowData?> Newest(List<ChatRowData> rows)
    {
        var kept = new List<ChatRowData?>(System.Math.Min(rows.Count, m_SavedPostsCacheSize));
        for (int i = rows.Count - 1; i >= 0 && kept.Count < m_SavedPostsCacheSize; i--)
        {
            if (rows[i].m_RowId >= 0)
                kept.Add(rows[i]);
        }
        kept.Reverse();
        return kept;
    }
}
