/*
 * Receives the calls the library makes into the game. Each id-carrying entry method is the
 * C-callable end of one callback kind: it packs its raw arguments and passes them, with the id
 * given at registration, to Dispatch, which finds the entry in that kind's table and runs it
 * through a lambda that builds the managed views. Log lines take their own route, since they use a
 * single static slot instead of ids. Both routes catch every exception and finish in Escaped.
 */
using System.Runtime.InteropServices;
using Varnex.Binding;
using Varnex.Context;
using Varnex.Plugins.Chat;
using Varnex.Utils;

namespace Varnex.Callbacks;

public static unsafe partial class Registry
{
    /// <summary>
    /// A pointer cannot be a generic type argument, so the text travels through Dispatch as an nint
    /// and is cast back in the lambda. The lambda is static and gets everything from the tuple, so
    /// no closure is allocated per call. The state is cast without a check, so a number with no
    /// enum member still reaches the callback.
    /// </summary>
    [UnmanagedCallersOnly]
    private static void PlayerIdentifierStateChanged(ulong id, int state, byte* playerIdentifier)
        => Dispatch(s_playerStateChangedCallbacks, id, (state, playerIdentifier: (nint)playerIdentifier), nameof(PlayerIdentifierStateChanged),
            static (callback, a) => callback((Session.PlayerIdentifierState)a.state, Utf8Text.Read((byte*)a.playerIdentifier)));

    /// <summary>
    /// The flag crosses the C boundary as an int: 0 becomes false, any other value true.
    /// </summary>
    [UnmanagedCallersOnly]
    private static void BlobDataUpdate(ulong id, nint blob, int fromCache)
        => Dispatch(s_blobDataUpdateCallbacks, id, (blob, fromCache), nameof(BlobDataUpdate),
            static (callback, a) => callback(new Blob(a.blob), a.fromCache != 0));

    [UnmanagedCallersOnly]
    private static void BlobDataUpdateSuccess(ulong id, nint blob, int fromCache)
        => Dispatch(s_blobDataUpdateSuccessCallbacks, id, (blob, fromCache), nameof(BlobDataUpdateSuccess),
            static (callback, a) => callback(new Blob(a.blob), a.fromCache != 0));

    [UnmanagedCallersOnly]
    private static void BlobDataUpdateFail(ulong id, nint blob, int fromCache)
        => Dispatch(s_blobDataUpdateFailCallbacks, id, (blob, fromCache), nameof(BlobDataUpdateFail),
            static (callback, a) => callback(new Blob(a.blob), a.fromCache != 0));

    [UnmanagedCallersOnly]
    private static void OnWarning(ulong id, nint warning)
        => Dispatch(s_onWarningCallbacks, id, warning, nameof(OnWarning),
            static (callback, warning) => callback(new Warning(warning)));

    [UnmanagedCallersOnly]
    private static void CommandSuccess(ulong id, nint responseData)
        => Dispatch(s_commandSuccessCallbacks, id, responseData, nameof(CommandSuccess),
            static (callback, responseData) => callback(new ResponseData(responseData)));

    [UnmanagedCallersOnly]
    private static void CommandFail(ulong id, nint responseData, nint error)
        => Dispatch(s_commandFailCallbacks, id, (responseData, error), nameof(CommandFail),
            static (callback, a) => callback(new ResponseData(a.responseData), new Error(a.error)));

    [UnmanagedCallersOnly]
    private static void ItemCreated(ulong id, nint item, int cached)
        => Dispatch(s_itemCreatedCallbacks, id, (item, cached), nameof(ItemCreated),
            static (callback, a) => callback(new BaseData(a.item), a.cached != 0));

    [UnmanagedCallersOnly]
    private static void ItemUpdated(ulong id, nint item, int cached)
        => Dispatch(s_itemUpdatedCallbacks, id, (item, cached), nameof(ItemUpdated),
            static (callback, a) => callback(new BaseData(a.item), a.cached != 0));

    [UnmanagedCallersOnly]
    private static void ItemRemoved(ulong id, nint item, int cached)
        => Dispatch(s_itemRemovedCallbacks, id, (item, cached), nameof(ItemRemoved),
            static (callback, a) => callback(new BaseData(a.item), a.cached != 0));

    /// <summary>
    /// Both texts are only lent for this call, so Utf8Text.Read copies them into strings before the
    /// callback runs, and the discovery can be kept afterwards.
    /// </summary>
    [UnmanagedCallersOnly]
    private static void Plugins_Chat_RoomDiscovered(ulong id, byte* player, byte* roomId, int state)
        => Dispatch(s_plugins_chat_roomDiscoveredCallbacks, id, (player: (nint)player, roomId: (nint)roomId, state), nameof(Plugins_Chat_RoomDiscovered),
            static (callback, a) => callback(new RoomDiscovery(
                new PlayerId(Utf8Text.Read((byte*)a.player)), Utf8Text.Read((byte*)a.roomId), a.state != 0)));

    [UnmanagedCallersOnly]
    private static void Plugins_Chat_RoomMessageChange(ulong id, byte* roomId, uint index, byte* author, double time, byte* content, int edited)
        => Dispatch(s_plugins_chat_roomMessageChangeCallbacks, id,
            (roomId: (nint)roomId, index, author: (nint)author, time, content: (nint)content, edited), nameof(Plugins_Chat_RoomMessageChange),
            static (callback, a) => callback(Utf8Text.Read((byte*)a.roomId), a.index,
                new Message(new PlayerId(Utf8Text.Read((byte*)a.author)), a.time, Utf8Text.Read((byte*)a.content), a.edited != 0)));

    [UnmanagedCallersOnly]
    private static int OnLogCallback(byte* line)
    {
        try
        {
            // Read the field once: SetOnLogCallback may replace it between the null test and the
            // call.
            var callback = s_logCallback;
            // With no callback set, the line is not even decoded and the answer is 0.
            return callback != null && callback(Utf8Text.Read(line)) ? 1 : 0;
        }
        catch (Exception e)
        {
            // A throwing callback answers 0, the same as one that returned false.
            Escaped(nameof(OnLogCallback), e);
            return 0;
        }
    }

    /// <summary>
    /// The one dispatch every kind shares: an id not in the table is ignored; otherwise the callback gets its views
    /// of the raw arguments, and a call-once entry ends after the call, also when the callback threw.
    /// </summary>
    private static void Dispatch<T, TArgs>(CallbackTable<T> table, ulong id, TArgs args, string kind, Action<T, TArgs> call)
        where T : Delegate
    {
        // The outer try also covers the table lookup and AfterCall, so a failure in the
        // bookkeeping stays on this side too.
        try
        {
            // TryGet copies the entry out and releases the table's lock, so the callback may
            // itself register or remove entries of this kind.
            if (!table.TryGet(id, out var entry))
            {
                return;
            }
            try
            {
                // The managed views are built inside this call, so a wrapper or text conversion
                // that throws is treated just like a throwing callback.
                call(entry.Callback, args);
            }
            finally
            {
                // Gets the copied entry rather than looking it up again, as the callback may have
                // changed the table. After a throw this runs first, then the outer catch logs.
                AfterCall(table, id, entry);
            }
        }
        catch (Exception e)
        {
            Escaped(kind, e);
        }
    }

    // Nothing may unwind into the library: what a handler lets escape ends here, on the backend channel.
    private static void Escaped(string kind, Exception e)
    {
        try
        {
            BackendLog.Exception($"{nameof(Registry)}.{kind}", e);
        }
        catch
        {
            // The log itself failed; there is nowhere left to report it.
        }
    }
}
