/*
 * Connects room discovery, the room and post caches and the post fetch, which sit as components on
 * the same object, to the shared room lists. Awake hands them their data and then listens for the
 * player document; each true value starts a discovery that calls back into OnRoomsReceived or
 * RemoveRoomCompletely. A delivered room goes through RegisterChatRoom, which reads its JSON array
 * descriptor and builds a room for the list of its type. A private room may instead take over one
 * made locally by an invitation, and it also keeps a row in the receiver table. Wire has to run
 * before Awake, because Awake passes the lists and the wait time on.
 */
using Engine;
using Fennick.Chats;
using Fennick.Configs.Chats;
using Fennick.Configs.Containers;
using Fennick.Configs.Language;
using Fennick.Table.Chats;
using Newtonsoft.Json.Linq;
using Fennick.VarnexData;
using SOEvents;

namespace Fennick;

/// <summary>
/// Chat start-up: on every player document it asks for the player's rooms again, registers each delivered room in
/// the list of its type, asks for its first posts and watches it; rooms the backend drops are removed everywhere.
/// </summary>
public class ChatRoomHandler : SceneComponent
{
    /// <summary>
    /// Positions in the descriptor array, so the numbers are part of the data format and must not
    /// be reordered.
    /// </summary>
    private enum EChatRoomIndex
    {
        Type = 0,
        Language = 1,
        Receiver = 2,
        Player = 3,
    }

    [SerializeField] private float m_BatchWaitTime = 0.5f;
    [SerializeField] private BoolEvent? m_ReceivedPlayerData;
    [SerializeField] private StringEvent? m_PlayerId;
    [SerializeField] private BoolEvent? m_ReceivedChatRoom;
    [SerializeField] private ChatData? m_PrivateChatReceivers;
    /// <summary>
    /// List positions of private rooms made on this device that still wait for their backend room;
    /// an entry leaves when such a room is adopted.
    /// </summary>
    [SerializeField] private IntQueue? m_PendingRoomsIndexes;
    [SerializeField] private StringIntDictionary? m_ChatRoomLastMessages;
    [SerializeField] private StringIntDictionary? m_SquadChatRoomMessageStart;
    [SerializeField] private StringContainer? m_MutedPlayers;
    /// <summary>
    /// Indexed by the number of EChatRoomTypes, so the order of the lists matters; an entry may be
    /// null.
    /// </summary>
    [SerializeField] private ChatRoomList?[] m_RoomsLists = Array.Empty<ChatRoomList?>();
    [SerializeField] private int[] m_HistorySizes = { 20, 50, 50 };

    private ChatRoomCache? m_RoomCache;
    private ChatRoomPostCache? m_PostCache;
    private ChatDiscoverRooms? m_DiscoverRooms;
    private ChatRoomPostFetch? m_PostFetch;

    public ChatDiscoverRooms? discoverRooms => m_DiscoverRooms;

    public ChatRoomPostFetch? postFetch => m_PostFetch;

    /// <summary>Wiring that is scene data; tests and the scene builder call it before the object wakes.</summary>
    public void Wire(BoolEvent receivedPlayerData, StringEvent playerId, BoolEvent receivedChatRoom, ChatData receivers, IntQueue pendingRooms,
        StringIntDictionary lastMessages, StringIntDictionary squadStarts, StringContainer? mutedPlayers, ChatRoomList?[] lists, float waitTime)
    {
        m_ReceivedPlayerData = receivedPlayerData;
        m_PlayerId = playerId;
        m_ReceivedChatRoom = receivedChatRoom;
        m_PrivateChatReceivers = receivers;
        m_PendingRoomsIndexes = pendingRooms;
        m_ChatRoomLastMessages = lastMessages;
        m_SquadChatRoomMessageStart = squadStarts;
        m_MutedPlayers = mutedPlayers;
        m_RoomsLists = lists;
        m_BatchWaitTime = waitTime;
    }

    protected override void Awake()
    {
        // The receiver table is shared at run time; a scene without one still registers private rooms.
        m_PrivateChatReceivers ??= ChatData.CreateEmpty();
        m_RoomCache = GetComponent<ChatRoomCache>();
        m_PostCache = GetComponent<ChatRoomPostCache>();
        m_DiscoverRooms = GetComponent<ChatDiscoverRooms>();
        m_PostFetch = GetComponent<ChatRoomPostFetch>();
        m_PostCache?.Setup(m_RoomsLists);
        if (m_DiscoverRooms != null)
        {
            m_DiscoverRooms.Setup(m_RoomCache, m_RoomsLists);
            m_DiscoverRooms.SetWaitTime(m_BatchWaitTime);
        }
        // The post fetch is set up only when there are at least three room lists.
        if (m_PostFetch != null && m_RoomsLists.Length >= 3)
        {
            m_PostFetch.Setup(m_PostCache, m_ChatRoomLastMessages, m_SquadChatRoomMessageStart, m_RoomsLists, m_HistorySizes);
            m_PostFetch.SetWaitTime(m_BatchWaitTime);
        }
        // Registered last, so the components are already set up when a player document starts the
        // discovery.
        m_ReceivedPlayerData?.Register(OnReceivedPlayerData);
    }

    protected override void OnDestroy() => m_ReceivedPlayerData?.Unregister(OnReceivedPlayerData);

    private void OnReceivedPlayerData()
    {
        if (m_ReceivedPlayerData is { value: true })
        {
            m_DiscoverRooms?.StartDiscovering(OnRoomsReceived, RemoveRoomCompletely);
        }
    }

    private void OnRoomsReceived(Dictionary<string, VarnexGetRooms.RoomData> rooms)
    {
        foreach (var (id, data) in rooms)
        {
            // The room list is asked for again with every document, so a descriptor may come twice: a second room
            // object would take the watch from the one shown.
            if (Registered(id) != null)
            {
                m_RoomCache?.SetValue(id, data);
                continue;
            }
            var room = RegisterChatRoom(id, data);
            m_PostFetch?.FetchLastPostForRoom(id);
            m_RoomCache?.SetValue(id, data);
            room?.WatchRoom(false);
        }
        // Set after the loop, so listeners find the rooms already in their lists. An empty answer
        // sets it too, and a flag that is already true is not raised again.
        if (m_ReceivedChatRoom is { value: false })
        {
            m_ReceivedChatRoom.value = true;
        }
    }

    private ChatRoom? Registered(string roomId)
    {
        foreach (var list in m_RoomsLists)
        {
            if (list?.Find(roomId) is { } room)
            {
                return room;
            }
        }
        return null;
    }

    /// <summary>
    /// Gives null for a type past the end of the array, for example type 2 with two lists; callers
    /// then still build the room but add it nowhere.
    /// </summary>
    private ChatRoomList? List(EChatRoomTypes type) => (int)type < m_RoomsLists.Length ? m_RoomsLists[(int)type] : null;

    /// <summary>The room the descriptor stands for, in the list of its type; none for a descriptor it cannot read.</summary>
    public ChatRoom? RegisterChatRoom(string roomId, VarnexGetRooms.RoomData? roomData)
    {
        var me = m_PlayerId?.value;
        JArray descriptor;
        try
        {
            // Missing room data is parsed as empty text, which throws and lands in the catch, so
            // the code after it can rely on roomData not being null.
            descriptor = JArray.Parse(roomData?.room ?? string.Empty);
        }
        catch (Newtonsoft.Json.JsonException e)
        {
            Log.Error($"{nameof(ChatRoomHandler)}::{nameof(RegisterChatRoom)} room {roomId}: the descriptor is not a JSON array ({e.Message}); the room is skipped");
            return null;
        }
        if (!TryInt(descriptor, EChatRoomIndex.Type, out int type))
        {
            Log.Error($"{nameof(ChatRoomHandler)}::{nameof(RegisterChatRoom)} room {roomId}: the descriptor has no room type; the room is skipped");
            return null;
        }
        switch ((EChatRoomTypes)type)
        {
            case EChatRoomTypes.Global:
            {
                // Only languages 0 to 5 are accepted; 6, a negative number or a non-integer drops
                // the room without a log entry.
                if (!TryInt(descriptor, EChatRoomIndex.Language, out int language) || language > 5 || language < 0)
                {
                    return null;
                }
                var room = new ChatRoom(roomId, (LanguageSelection.Languages)language, me, ChatRoom.s_GlobalSystemMessageCount, m_MutedPlayers);
                List(EChatRoomTypes.Global)?.Add(room);
                return room;
            }
            case EChatRoomTypes.Private:
                return RegisterPrivateRoom(roomId, roomData!, descriptor, me);
            case EChatRoomTypes.Squad:
            {
                if (Text(descriptor, EChatRoomIndex.Receiver) is not { } squadId)
                {
                    return null;
                }
                var room = new ChatRoom(EChatRoomTypes.Squad, roomId, squadId, me, ChatRoom.s_SquadSystemMessageCount, roomData!.role);
                List(EChatRoomTypes.Squad)?.Add(room);
                return room;
            }
            default:
                return null;
        }
    }

    private ChatRoom? RegisterPrivateRoom(string roomId, VarnexGetRooms.RoomData roomData, JArray descriptor, string? me)
    {
        // The descriptor names both players, and the other one is whoever is not this player. With
        // receiver "B" and player "A", player "A" gets "B" from the first read, while player "B"
        // matches it and takes "A" instead.
        var other = Text(descriptor, EChatRoomIndex.Receiver);
        if (string.Equals(other, me, StringComparison.Ordinal))
        {
            other = Text(descriptor, EChatRoomIndex.Player);
        }
        if (other == null || roomData.receiver == null)
        {
            return null;
        }
        var list = List(EChatRoomTypes.Private);
        // Adoption is tried before a new room is built, so an invited room does not end up in the
        // list twice, once under the player's id and once under the room id.
        var room = AdoptLocalRoom(list, roomId, other);
        if (room == null)
        {
            room = new ChatRoom(EChatRoomTypes.Private, roomId, other, me, ChatRoom.s_PrivateSystemMessageCount, roomData.role);
            list?.Add(room);
        }
        UpdateReceiverRow(roomId, other, roomData.receiver);
        return room;
    }

    // A room invited from this device carries the other player's id until its backend room comes; it is found by
    // that id, not by a list position that other removals may have moved.
    private ChatRoom? AdoptLocalRoom(ChatRoomList? list, string roomId, string other)
    {
        if (list == null || m_PendingRoomsIndexes == null || m_PendingRoomsIndexes.count == 0)
        {
            return null;
        }
        int index = list.FindIndexByRoomId(other);
        // The search result is not trusted alone: the room must exist and still answer to the
        // other player's id before it is taken over.
        var room = list.Get(index);
        if (room == null || !room.IsThisRoomId(other))
        {
            return null;
        }
        // Only the id changes and the object stays, so whoever holds the local room goes on with
        // the same one.
        room.id = roomId;
        DropPendingIndex(index);
        return room;
    }

    /// <summary>
    /// Takes exactly one entry out, since one room was adopted. The loop turns the queue round once
    /// and leaves out the first match, which keeps the order of the rest: [4, 1, 4] without 4
    /// becomes [1, 4].
    /// </summary>
    private void DropPendingIndex(int index)
    {
        var queue = m_PendingRoomsIndexes!;
        int count = queue.count;
        bool dropped = false;
        for (int i = 0; i < count; i++)
        {
            int value = queue.Dequeue();
            if (!dropped && value == index)
            {
                dropped = true;
                continue;
            }
            queue.Enqueue(value);
        }
        // With no match the recorded position is out of date, so the oldest entry goes instead:
        // [2, 5] without 7 becomes [5]. Otherwise the queue would keep an entry for a room that no
        // longer waits.
        if (!dropped && queue.count > 0)
        {
            queue.Dequeue();
        }
    }

    private void UpdateReceiverRow(string roomId, string other, string receiver)
    {
        var table = m_PrivateChatReceivers;
        if (table == null)
        {
            return;
        }
        // The row is looked up by the other player's id, but its m_PlayerId then holds the room id
        // and m_ReceiverId the player's id; RemoveRoomCompletely searches with the room id.
        if (table.FindPlayer(other) is { } row)
        {
            row.ParseData(receiver);
            row.m_PlayerId.value = roomId;
        }
        else
        {
            // Milliseconds from the game clock when it has a source, otherwise from the device's
            // UTC clock.
            long now = Fennick.Utils.Time.HasClockSource ? Fennick.Utils.Time.GetCurrentTimeMillis() : DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
            row = new ChatRowData(table.m_Count, roomId, receiver, now);
            table.Add(row, true, true);
        }
        // Set after both branches, so a reparsed row and a new one end with the same receiver id.
        row.m_ReceiverId.value = other;
    }

    /// <summary>
    /// Stops at the first list that held the room. The receiver row and the squad start are cleared
    /// even when no list had it, so calling it for an unknown id or twice is harmless to the lists.
    /// </summary>
    public void RemoveRoomCompletely(string roomId)
    {
        for (int t = 0; t < m_RoomsLists.Length; t++)
        {
            if (m_RoomsLists[t] is { } list && list.RemoveById(roomId))
            {
                break;
            }
        }
        if (m_PrivateChatReceivers?.FindPlayer(roomId) is { } row)
        {
            m_PrivateChatReceivers.Remove(row);
        }
        m_SquadChatRoomMessageStart?.Remove(roomId);
    }

    /// <summary>
    /// A short array or a value that is not a JSON integer, such as "1" in quotes, gives false and
    /// 0.
    /// </summary>
    private static bool TryInt(JArray array, EChatRoomIndex index, out int value)
    {
        value = 0;
        if ((int)index >= array.Count || array[(int)index].Type != JTokenType.Integer)
        {
            return false;
        }
        value = array[(int)index].Value<int>();
        return true;
    }

    /// <summary>
    /// Ids may be written as strings or integers, so 42 and "42" both give "42"; a missing position
    /// or another token type gives null.
    /// </summary>
    private static string? Text(JArray array, EChatRoomIndex index)
        => (int)index < array.Count && array[(int)index].Type is JTokenType.String or JTokenType.Integer ? array[(int)index].ToString() : null;
}
