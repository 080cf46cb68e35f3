namespace Fennick.Chats;

/// <summary>The descriptors of rooms already known ("room", "receiver", "role" by room id), which spare a "getrooms" request.</summary>
public class ChatRoomCache : ChatCache<VarnexGetRooms.RoomData>
{
    public override string m_Key => "ChatRoomCache::Rooms";

    protected override void Load()
    {
    }

    protected override void Save()
    {
    }

    /// <summary>The backend reported the player's rooms: entries of every other room go.</summary>
    public void KeepOnly(IEnumerable<string> roomIds)
    {
        if (m_CacheData is null)
            return;
        var kept = new HashSet<string>(roomIds, StringComparer.Ordinal);
        foreach (var key in m_CacheData.Keys.ToArray())
        {
            if (!kept.Contains(key))
                m_CacheData.Remove(key);
        }
    }
}
