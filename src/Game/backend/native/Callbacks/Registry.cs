using Varnex.Commands;

namespace Varnex.Callbacks;

/// <summary>
/// Bridges the library's plain C callbacks, which name a registration only by a 64-bit id, to the game's callables:
/// one table and one static function per callback kind, and one id counter for all of them.
/// </summary>
public static unsafe partial class Registry
{
    private static ulong s_uid;
    private static volatile Native.LogCallback? s_logCallback;

    private static readonly CallbackTable<Native.PlayerIdentifierStateChanged> s_playerStateChangedCallbacks = new("playerStateChangedCallbacks");
    private static readonly CallbackTable<Native.BlobDataUpdate> s_blobDataUpdateCallbacks = new("blobDataUpdateCallbacks");
    private static readonly CallbackTable<Native.BlobDataUpdateSuccess> s_blobDataUpdateSuccessCallbacks = new("blobDataUpdateSuccessCallbacks");
    private static readonly CallbackTable<Native.BlobDataUpdateFail> s_blobDataUpdateFailCallbacks = new("blobDataUpdateFailCallbacks");
    private static readonly CallbackTable<Native.OnWarning> s_onWarningCallbacks = new("onWarningCallbacks");
    private static readonly CallbackTable<Native.CommandSuccess> s_commandSuccessCallbacks = new("commandSuccessCallbacks");
    private static readonly CallbackTable<Native.CommandFail> s_commandFailCallbacks = new("commandFailCallbacks");
    private static readonly CallbackTable<Native.ItemCreated> s_itemCreatedCallbacks = new("itemCreatedCallbacks");
    private static readonly CallbackTable<Native.ItemUpdated> s_itemUpdatedCallbacks = new("itemUpdatedCallbacks");
    private static readonly CallbackTable<Native.ItemRemoved> s_itemRemovedCallbacks = new("itemRemovedCallbacks");
    private static readonly CallbackTable<Native.Plugins_Chat_RoomDiscovered> s_plugins_chat_roomDiscoveredCallbacks = new("plugins_chat_roomDiscoveredCallbacks");
    private static readonly CallbackTable<Native.Plugins_Chat_RoomMessageChange> s_plugins_chat_roomMessageChangeCallbacks = new("plugins_chat_roomMessageChangeCallbacks");

    // Ids of the entries each single-send command registered, dropped together when its answer arrives.
    private static readonly object s_answerLock = new();
    private static readonly Dictionary<nint, List<ulong>> s_entriesEndingWithAnswer = new();

    /// <summary>The next callback id; ids are never reused.</summary>
    public static ulong UID() => Interlocked.Increment(ref s_uid) - 1;

    private static ulong Add<T>(CallbackTable<T> table, RefHolder owner, T callback, bool callOnce, bool endsWithAnswer = false)
        where T : Delegate
    {
        ArgumentNullException.ThrowIfNull(owner);
        ArgumentNullException.ThrowIfNull(callback);
        var id = UID();
        var handle = owner.GetRef();
        table.Add(id, new CallbackEntry<T>(callback, callOnce, handle, endsWithAnswer));
        if (endsWithAnswer)
        {
            lock (s_answerLock)
            {
                if (!s_entriesEndingWithAnswer.TryGetValue(handle, out var ids))
                {
                    s_entriesEndingWithAnswer[handle] = ids = new List<ulong>(2);
                }
                ids.Add(id);
            }
        }
        return id;
    }

    /// <summary>Undoes <see cref="Add{T}"/> when the library registration itself failed.</summary>
    private static void Forget<T>(CallbackTable<T> table, ulong id, nint owner) where T : Delegate
    {
        table.Remove(id);
        lock (s_answerLock)
        {
            if (s_entriesEndingWithAnswer.TryGetValue(owner, out var ids))
            {
                ids.Remove(id);
                if (ids.Count == 0)
                {
                    s_entriesEndingWithAnswer.Remove(owner);
                }
            }
        }
    }

    private static bool EndsWithAnswer(RefHolder owner) => owner is BaseCommand { IsSingleSend: true };

    /// <summary>After a single-send command's answer: its success and failure entries serve nothing any more.</summary>
    private static void DropAnsweredCommand(nint owner)
    {
        List<ulong>? ids;
        lock (s_answerLock)
        {
            if (!s_entriesEndingWithAnswer.Remove(owner, out ids))
            {
                return;
            }
        }
        foreach (var id in ids)
        {
            s_commandSuccessCallbacks.Remove(id);
            s_commandFailCallbacks.Remove(id);
        }
    }

    private static void AfterCall<T>(CallbackTable<T> table, ulong id, in CallbackEntry<T> entry) where T : Delegate
    {
        table.RemoveIfCallOnce(id);
        if (entry.EndsWithAnswer)
        {
            DropAnsweredCommand(entry.Owner);
        }
    }

    /// <summary>Entry counts by table, for tests and diagnostics.</summary>
    internal static IReadOnlyDictionary<string, int> TableSizes()
    {
        var sizes = new Dictionary<string, int>();
        void Put<T>(CallbackTable<T> table) where T : Delegate => sizes[table.Name] = table.Count;
        Put(s_playerStateChangedCallbacks);
        Put(s_blobDataUpdateCallbacks);
        Put(s_blobDataUpdateSuccessCallbacks);
        Put(s_blobDataUpdateFailCallbacks);
        Put(s_onWarningCallbacks);
        Put(s_commandSuccessCallbacks);
        Put(s_commandFailCallbacks);
        Put(s_itemCreatedCallbacks);
        Put(s_itemUpdatedCallbacks);
        Put(s_itemRemovedCallbacks);
        Put(s_plugins_chat_roomDiscoveredCallbacks);
        Put(s_plugins_chat_roomMessageChangeCallbacks);
        lock (s_answerLock)
        {
            sizes["awaitingAnswer"] = s_entriesEndingWithAnswer.Count;
        }
        return sizes;
    }

    /// <summary>Back to the empty registry of a fresh process; tests only.</summary>
    internal static void Reset()
    {
        s_playerStateChangedCallbacks.Clear();
        s_blobDataUpdateCallbacks.Clear();
        s_blobDataUpdateSuccessCallbacks.Clear();
        s_blobDataUpdateFailCallbacks.Clear();
        s_onWarningCallbacks.Clear();
        s_commandSuccessCallbacks.Clear();
        s_commandFailCallbacks.Clear();
        s_itemCreatedCallbacks.Clear();
        s_itemUpdatedCallbacks.Clear();
        s_itemRemovedCallbacks.Clear();
        s_plugins_chat_roomDiscoveredCallbacks.Clear();
        s_plugins_chat_roomMessageChangeCallbacks.Clear();
        lock (s_answerLock)
        {
            s_entriesEndingWithAnswer.Clear();
        }
        s_logCallback = null;
        Interlocked.Exchange(ref s_uid, 0);
    }
}
