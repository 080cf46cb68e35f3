using System.Runtime.InteropServices;
using Varnex.Binding;
using Varnex.Context;
using Varnex.Plugins.Chat;
using Varnex.Utils;

namespace Varnex.Callbacks;

public static unsafe partial class Registry
{
    [UnmanagedCallersOnly]
    private static void PlayerIdentifierStateChanged(ulong id, int state, byte* playerIdentifier)
    {
        try
        {
            if (!s_playerStateChangedCallbacks.TryGet(id, out var entry))
            {
                return;
            }
            try
            {
                entry.Callback((Session.PlayerIdentifierState)state, Utf8Text.Read(playerIdentifier));
            }
            finally
            {
                AfterCall(s_playerStateChangedCallbacks, id, entry);
            }
        }
        catch (Exception e)
        {
            Escaped(nameof(PlayerIdentifierStateChanged), e);
        }
    }

    [UnmanagedCallersOnly]
    private static void BlobDataUpdate(ulong id, nint blob, int fromCache)
    {
        try
        {
            if (!s_blobDataUpdateCallbacks.TryGet(id, out var entry))
            {
                return;
            }
            try
            {
                entry.Callback(new Blob(blob), fromCache != 0);
            }
            finally
            {
                AfterCall(s_blobDataUpdateCallbacks, id, entry);
            }
        }
        catch (Exception e)
        {
            Escaped(nameof(BlobDataUpdate), e);
        }
    }

    [UnmanagedCallersOnly]
    private static void BlobDataUpdateSuccess(ulong id, nint blob, int fromCache)
    {
        try
        {
            if (!s_blobDataUpdateSuccessCallbacks.TryGet(id, out var entry))
            {
                return;
            }
            try
            {
                entry.Callback(new Blob(blob), fromCache != 0);
            }
            finally
            {
                AfterCall(s_blobDataUpdateSuccessCallbacks, id, entry);
            }
        }
        catch (Exception e)
        {
            Escaped(nameof(BlobDataUpdateSuccess), e);
        }
    }

    [UnmanagedCallersOnly]
    private static void BlobDataUpdateFail(ulong id, nint blob, int fromCache)
    {
        try
        {
            if (!s_blobDataUpdateFailCallbacks.TryGet(id, out var entry))
            {
                return;
            }
            try
            {
                entry.Callback(new Blob(blob), fromCache != 0);
            }
            finally
            {
                AfterCall(s_blobDataUpdateFailCallbacks, id, entry);
            }
        }
        catch (Exception e)
        {
            Escaped(nameof(BlobDataUpdateFail), e);
        }
    }

    [UnmanagedCallersOnly]
    private static void OnWarning(ulong id, nint warning)
    {
        try
        {
            if (!s_onWarningCallbacks.TryGet(id, out var entry))
            {
                return;
            }
            try
            {
                entry.Callback(new Warning(warning));
            }
            finally
            {
                AfterCall(s_onWarningCallbacks, id, entry);
            }
        }
        catch (Exception e)
        {
            Escaped(nameof(OnWarning), e);
        }
    }

    [UnmanagedCallersOnly]
    private static void CommandSuccess(ulong id, nint responseData)
    {
        try
        {
            if (!s_commandSuccessCallbacks.TryGet(id, out var entry))
            {
                return;
            }
            try
            {
                entry.Callback(new ResponseData(responseData));
            }
            finally
            {
                AfterCall(s_commandSuccessCallbacks, id, entry);
            }
        }
        catch (Exception e)
        {
            Escaped(nameof(CommandSuccess), e);
        }
    }

    [UnmanagedCallersOnly]
    private static void CommandFail(ulong id, nint responseData, nint error)
    {
        try
        {
            if (!s_commandFailCallbacks.TryGet(id, out var entry))
            {
                return;
            }
            try
            {
                entry.Callback(new ResponseData(responseData), new Error(error));
            }
            finally
            {
                AfterCall(s_commandFailCallbacks, id, entry);
            }
        }
        catch (Exception e)
        {
            Escaped(nameof(CommandFail), e);
        }
    }

    [UnmanagedCallersOnly]
    private static void ItemCreated(ulong id, nint item, int cached)
    {
        try
        {
            if (!s_itemCreatedCallbacks.TryGet(id, out var entry))
            {
                return;
            }
            try
            {
                entry.Callback(new BaseData(item), cached != 0);
            }
            finally
            {
                AfterCall(s_itemCreatedCallbacks, id, entry);
            }
        }
        catch (Exception e)
        {
            Escaped(nameof(ItemCreated), e);
        }
    }

    [UnmanagedCallersOnly]
    private static void ItemUpdated(ulong id, nint item, int cached)
    {
        try
        {
            if (!s_itemUpdatedCallbacks.TryGet(id, out var entry))
            {
                return;
            }
            try
            {
                entry.Callback(new BaseData(item), cached != 0);
            }
            finally
            {
                AfterCall(s_itemUpdatedCallbacks, id, entry);
            }
        }
        catch (Exception e)
        {
            Escaped(nameof(ItemUpdated), e);
        }
    }

    [UnmanagedCallersOnly]
    private static void ItemRemoved(ulong id, nint item, int cached)
    {
        try
        {
            if (!s_itemRemovedCallbacks.TryGet(id, out var entry))
            {
                return;
            }
            try
            {
                entry.Callback(new BaseData(item), cached != 0);
            }
            finally
            {
                AfterCall(s_itemRemovedCallbacks, id, entry);
            }
        }
        catch (Exception e)
        {
            Escaped(nameof(ItemRemoved), e);
        }
    }

    [UnmanagedCallersOnly]
    private static void Plugins_Chat_RoomDiscovered(ulong id, byte* player, byte* roomId, int state)
    {
        try
        {
            if (!s_plugins_chat_roomDiscoveredCallbacks.TryGet(id, out var entry))
            {
                return;
            }
            try
            {
                entry.Callback(new RoomDiscovery(new PlayerId(Utf8Text.Read(player)), Utf8Text.Read(roomId), state != 0));
            }
            finally
            {
                AfterCall(s_plugins_chat_roomDiscoveredCallbacks, id, entry);
            }
        }
        catch (Exception e)
        {
            Escaped(nameof(Plugins_Chat_RoomDiscovered), e);
        }
    }

    [UnmanagedCallersOnly]
    private static void Plugins_Chat_RoomMessageChange(ulong id, byte* roomId, uint index, byte* author, double time, byte* content, int edited)
    {
        try
        {
            if (!s_plugins_chat_roomMessageChangeCallbacks.TryGet(id, out var entry))
            {
                return;
            }
            try
            {
                entry.Callback(Utf8Text.Read(roomId), index, new Message(new PlayerId(Utf8Text.Read(author)), time, Utf8Text.Read(content), edited != 0));
            }
            finally
            {
                AfterCall(s_plugins_chat_roomMessageChangeCallbacks, id, entry);
            }
        }
        catch (Exception e)
        {
            Escaped(nameof(Plugins_Chat_RoomMessageChange), e);
        }
    }

    [UnmanagedCallersOnly]
    private static int OnLogCallback(byte* line)
    {
        try
        {
            var callback = s_logCallback;
            return callback != null && callback(Utf8Text.Read(line)) ? 1 : 0;
        }
        catch (Exception e)
        {
            Escaped(nameof(OnLogCallback), e);
            return 0;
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
