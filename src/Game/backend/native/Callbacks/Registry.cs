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

    // Entries of single-send commands end with that command's answer; the lock guards every command's entries.
    private static readonly object s_answerLock = new();
    private static int s_openAnswerGroups;

    /// <summary>The next callback id; ids are never reused.</summary>
    public static ulong UID() => Interlocked.Increment(ref s_uid) - 1;

    private static ulong Add<T>(CallbackTable<T> table, RefHolder owner, T callback, bool callOnce, bool? answerSide = null)
        where T : Delegate
    {
        ArgumentNullException.ThrowIfNull(owner);
        ArgumentNullException.ThrowIfNull(callback);
        var id = UID();
        var command = answerSide.HasValue ? (BaseCommand)owner : null;
        table.Add(id, new CallbackEntry<T>(callback, callOnce, command));
        if (command != null)
        {
            lock (s_answerLock)
            {
                if (command.Answers.Count == 0)
                {
                    s_openAnswerGroups++;
                }
                command.Answers.Add(id, answerSide!.Value);
            }
        }
        return id;
    }

    /// <summary>Undoes <see cref="Add{T}"/> when the library registration itself failed.</summary>
    private static void Forget<T>(CallbackTable<T> table, ulong id, RefHolder owner) where T : Delegate
    {
        table.Remove(id);
        if (owner is not BaseCommand { SingleSend: true } command)
        {
            return;
        }
        lock (s_answerLock)
        {
            var index = command.Answers.IndexOf(id);
            if (index >= 0)
            {
                command.Answers.RemoveAt(index);
                if (command.Answers.Count == 0)
                {
                    s_openAnswerGroups--;
                }
            }
        }
    }

    /// <summary>Success and failure of a named command: made for one send, so answered once.</summary>
    private static bool? AnswerSide(RefHolder owner, bool success) => owner is BaseCommand { SingleSend: true } ? success : null;

    /// <summary>
    /// A single-send command was answered through entry <paramref name="id"/>: that entry and those of the other
    /// outcome serve nothing any more. Other entries of the same outcome end as the library calls each of them.
    /// The tables' locks are only ever taken inside the answer lock, never around it.
    /// </summary>
    private static void EndAnsweredEntries(BaseCommand command, ulong id)
    {
        lock (s_answerLock)
        {
            var called = command.Answers.IndexOf(id);
            if (called < 0)
            {
                return;
            }
            var side = command.Answers[called].Success;
            for (var i = command.Answers.Count - 1; i >= 0; i--)
            {
                var entry = command.Answers[i];
                if (entry.Id == id || entry.Success != side)
                {
                    command.Answers.RemoveAt(i);
                    s_commandSuccessCallbacks.Remove(entry.Id);
                    s_commandFailCallbacks.Remove(entry.Id);
                }
            }
            if (command.Answers.Count == 0)
            {
                s_openAnswerGroups--;
            }
        }
    }

    private static void AfterCall<T>(CallbackTable<T> table, ulong id, in CallbackEntry<T> entry) where T : Delegate
    {
        table.RemoveIfCallOnce(id);
        if (entry.Answer != null)
        {
            EndAnsweredEntries(entry.Answer, id);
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
            sizes["awaitingAnswer"] = s_openAnswerGroups;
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
            s_openAnswerGroups = 0;
        }
        s_logCallback = null;
        Interlocked.Exchange(ref s_uid, 0);
    }
}
