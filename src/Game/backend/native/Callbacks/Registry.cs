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

    // The entries each single-send command registered, by command handle; they end with its one answer.
    private static readonly object s_answerLock = new();
    private static readonly Dictionary<nint, List<(ulong Id, bool Success)>> s_entriesEndingWithAnswer = new();

    /// <summary>The next callback id; ids are never reused.</summary>
    public static ulong UID() => Interlocked.Increment(ref s_uid) - 1;

    private static ulong Add<T>(CallbackTable<T> table, RefHolder owner, T callback, bool callOnce, bool? answerSide = null)
        where T : Delegate
    {
        ArgumentNullException.ThrowIfNull(owner);
        ArgumentNullException.ThrowIfNull(callback);
        var id = UID();
        var handle = owner.GetRef();
        table.Add(id, new CallbackEntry<T>(callback, callOnce, handle, answerSide.HasValue));
        if (answerSide is { } success)
        {
            lock (s_answerLock)
            {
                if (!s_entriesEndingWithAnswer.TryGetValue(handle, out var entries))
                {
                    s_entriesEndingWithAnswer[handle] = entries = new List<(ulong, bool)>(2);
                }
                entries.Add((id, success));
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
            if (s_entriesEndingWithAnswer.TryGetValue(owner, out var entries))
            {
                entries.RemoveAll(e => e.Id == id);
                if (entries.Count == 0)
                {
                    s_entriesEndingWithAnswer.Remove(owner);
                }
            }
        }
    }

    /// <summary>Success and failure of a named command: made for one send, so answered once.</summary>
    private static bool? AnswerSide(RefHolder owner, bool success) => owner is BaseCommand { IsSingleSend: true } ? success : null;

    /// <summary>
    /// A single-send command was answered through entry <paramref name="id"/>: that entry and those of the other
    /// outcome serve nothing any more. Other entries of the same outcome end as the library calls each of them.
    /// </summary>
    private static void EndAnsweredEntries(nint owner, ulong id)
    {
        var ended = new List<ulong>(2);
        lock (s_answerLock)
        {
            if (!s_entriesEndingWithAnswer.TryGetValue(owner, out var entries))
            {
                return;
            }
            var called = entries.FindIndex(e => e.Id == id);
            if (called < 0)
            {
                return;
            }
            var side = entries[called].Success;
            foreach (var entry in entries)
            {
                if (entry.Id == id || entry.Success != side)
                {
                    ended.Add(entry.Id);
                }
            }
            entries.RemoveAll(e => ended.Contains(e.Id));
            if (entries.Count == 0)
            {
                s_entriesEndingWithAnswer.Remove(owner);
            }
        }
        foreach (var endedId in ended)
        {
            s_commandSuccessCallbacks.Remove(endedId);
            s_commandFailCallbacks.Remove(endedId);
        }
    }

    private static void AfterCall<T>(CallbackTable<T> table, ulong id, in CallbackEntry<T> entry) where T : Delegate
    {
        table.RemoveIfCallOnce(id);
        if (entry.EndsWithAnswer)
        {
            EndAnsweredEntries(entry.Owner, id);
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
