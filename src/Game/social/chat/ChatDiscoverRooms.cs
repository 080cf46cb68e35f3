/*
 * Sorts room ids into descriptors ready to deliver and ids still to request. The room list and
 * live discovery both feed OnRoomDiscovered, which fills m_ReceivedRooms from the cache or queues
 * the id, then asks the base class for a batch. SendCommands requests the queued ids and delivers
 * what is ready, and OnRoomsAnswer gathers the answers for a later batch. Setup belongs before
 * StartDiscovering: without the cache and lists, each room looks uncached and unregistered.
 */
using Fennick.Backend;
using Fennick.Configs.Chats;

namespace Fennick.Chats;

/// <summary>
/// Finds the player's rooms from the room list and live discovery, and gathers their descriptors (from the cache or
/// the backend) for one delivery per batch.
/// </summary>
public class ChatDiscoverRooms : ChatRoomBatch
{
    [NonSerialized] private ChatRoomList?[]? m_Rooms;
    [NonSerialized] private ChatRoomCache? m_RoomCache;
    private Action<string>? m_OnRoomClear;
    private Action<Dictionary<string, VarnexGetRooms.RoomData>>? m_OnRoomReceived;

    private Dictionary<string, VarnexGetRooms.RoomData> m_ReceivedRooms = new(StringComparer.Ordinal);
    private List<string> m_GetRoomCommands = new();
    // A descriptor asked for before its room was reported gone is dropped when it arrives.
    private readonly HashSet<string> m_GoneRooms = new(StringComparer.Ordinal);

    public IReadOnlyList<string> queuedRequests => m_GetRoomCommands;

    public IReadOnlyDictionary<string, VarnexGetRooms.RoomData> receivedRooms => m_ReceivedRooms;

    public void Setup(ChatRoomCache? roomCache, ChatRoomList?[]? rooms)
    {
        m_RoomCache = roomCache;
        m_Rooms = rooms;
    }

    public void StartDiscovering(Action<Dictionary<string, VarnexGetRooms.RoomData>> onRoomReceived, Action<string> onRoomClear)
    {
        // The handlers are stored before anything is sent, as rooms may be reported from then on.
        m_OnRoomReceived = onRoomReceived;
        m_OnRoomClear = onRoomClear;
        VarnexGetRoomList.Send(OnRoomList);
        ObserveChats.DiscoverRooms(OnRoomDiscovered);
    }

    private void OnRoomList(string[]? roomIds)
    {
        if (roomIds == null)
        {
            return;
        }
        foreach (var id in roomIds)
        {
            OnRoomDiscovered(id, true);
        }
    }

    public void OnRoomDiscovered(string? roomId, bool state)
    {
        if (string.IsNullOrEmpty(roomId))
        {
            return;
        }
        bool received = m_ReceivedRooms.ContainsKey(roomId);
        bool queued = m_GetRoomCommands.Contains(roomId);
        bool registered = IsRegistered(roomId);
        if (state)
        {
            // A room reported again is no longer gone, so its descriptor is accepted once more.
            m_GoneRooms.Remove(roomId);
            // A room already queued, gathered or listed needs no second descriptor.
            if (!queued && !received && !registered)
            {
                if (m_RoomCache?.GetValue(roomId) is { } cached)
                {
                    m_ReceivedRooms[roomId] = cached;
                }
                else
                {
                    m_GetRoomCommands.Add(roomId);
                }
            }
        }
        else
        {
            // Marked even when the id isn't queued: its request may already be sent and can only
            // be ignored on arrival.
            m_GoneRooms.Add(roomId);
            if (registered)
            {
                m_OnRoomClear?.Invoke(roomId);
            }
            if (received)
            {
                m_ReceivedRooms.Remove(roomId);
            }
            if (queued)
            {
                m_GetRoomCommands.Remove(roomId);
            }
        }
        BatchCommand();
    }

    private bool IsRegistered(string roomId)
    {
        // Without lists no room counts as registered, so a gone room raises no clear callback.
        if (m_Rooms == null)
        {
            return false;
        }
        foreach (var list in m_Rooms)
        {
            if (list != null && list.Exists(roomId))
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>
    /// An uncached room takes two batches: the first requests it, and the one after its answer
    /// delivers it.
    /// </summary>
    protected override void SendCommands()
    {
        foreach (var id in m_GetRoomCommands)
        {
            VarnexGetRooms.Send(OnRoomsAnswer, id, false);
        }
        // The handler may keep the dictionary; the next batch gathers into a fresh one.
        var delivered = m_ReceivedRooms;
        m_ReceivedRooms = new(StringComparer.Ordinal);
        // Sent ids leave the queue here, before the handler runs, so rooms reported from inside
        // the handler go to the next batch.
        m_GetRoomCommands = new();
        // Runs even when nothing was gathered, so the handler must accept an empty dictionary.
        m_OnRoomReceived?.Invoke(delivered);
        VarnexSend.Send();
    }

    private void OnRoomsAnswer(Dictionary<string, VarnexGetRooms.RoomData>? rooms)
    {
        if (rooms == null)
        {
            return;
        }
        foreach (var (id, data) in rooms)
        {
            if (data != null && !m_GoneRooms.Contains(id))
            {
                // TryAdd keeps a descriptor already gathered for the same room.
                m_ReceivedRooms.TryAdd(id, data);
            }
        }
        BatchCommand();
    }

    protected override void OnDestroy() => ObserveChats.StopDiscoveringRooms();
}
