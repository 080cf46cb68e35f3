/*
 * Registers game callbacks with the library, one method per callback kind. Each stores the
 * callback in its kind's table under a new id, then gives the library that id with the address of
 * the matching entry method, which later brings the id back to Dispatch. If the native call
 * throws, the entry is taken out again and the caller sees the exception. The log callback has no
 * id and simply fills one static slot.
 */
using Varnex.Utils;

namespace Varnex.Callbacks;

public static unsafe partial class Registry
{
    public static void PlayerIdentifierStateChanged(RefHolder owner, Native.PlayerIdentifierStateChanged callback, bool callOnce)
    {
        // The entry goes in before the library learns the id, because a callback may arrive on the
        // pump thread before the native call returns, and Dispatch drops an id it cannot find.
        var id = Add(s_playerStateChangedCallbacks, owner, callback, callOnce);
        try
        {
            // The name is shared with this public method; the function pointer type of the
            // parameter selects the unmanaged overload. callOnce goes to both sides so they agree:
            // told only to the table, the library would go on calling an id that is gone.
            Varnex.Native.Varnex_Session_OnPlayerIdentifierState_Register(owner.GetRef(), id, &PlayerIdentifierStateChanged, callOnce);
        }
        catch
        {
            // The native call can throw before it reaches the library, for instance when its entry
            // point cannot be bound on first use. No callback would then ever end this entry, so
            // it is removed here.
            Forget(s_playerStateChangedCallbacks, id, owner);
            throw;
        }
    }

    public static void BlobDataUpdate(RefHolder owner, Native.BlobDataUpdate callback, bool callOnce)
    {
        var id = Add(s_blobDataUpdateCallbacks, owner, callback, callOnce);
        try
        {
            Varnex.Native.Varnex_Blob_OnDataUpdate_Register(owner.GetRef(), id, &BlobDataUpdate, callOnce);
        }
        catch
        {
            Forget(s_blobDataUpdateCallbacks, id, owner);
            throw;
        }
    }

    public static void BlobDataUpdateSuccess(RefHolder owner, Native.BlobDataUpdateSuccess callback, bool callOnce)
    {
        var id = Add(s_blobDataUpdateSuccessCallbacks, owner, callback, callOnce);
        try
        {
            // Table, entry method and native function must belong to the same kind. With the
            // address of BlobDataUpdateFail here, the id would be looked up in the failure table,
            // where it was not stored.
            Varnex.Native.Varnex_Blob_OnSuccess_Register(owner.GetRef(), id, &BlobDataUpdateSuccess, callOnce);
        }
        catch
        {
            Forget(s_blobDataUpdateSuccessCallbacks, id, owner);
            throw;
        }
    }

    public static void BlobDataUpdateFail(RefHolder owner, Native.BlobDataUpdateFail callback, bool callOnce)
    {
        var id = Add(s_blobDataUpdateFailCallbacks, owner, callback, callOnce);
        try
        {
            Varnex.Native.Varnex_Blob_OnFail_Register(owner.GetRef(), id, &BlobDataUpdateFail, callOnce);
        }
        catch
        {
            Forget(s_blobDataUpdateFailCallbacks, id, owner);
            throw;
        }
    }

    public static void OnWarning(RefHolder owner, Native.OnWarning callback, bool callOnce)
    {
        var id = Add(s_onWarningCallbacks, owner, callback, callOnce);
        try
        {
            Varnex.Native.Varnex_Modules_Warning_OnWarning_Register(owner.GetRef(), id, &OnWarning, callOnce);
        }
        catch
        {
            Forget(s_onWarningCallbacks, id, owner);
            throw;
        }
    }

    public static void CommandSuccess(RefHolder owner, Native.CommandSuccess callback, bool callOnce)
    {
        // AnswerSide ties this entry to the command that owns it and marks it as the success side.
        // A single send gets one answer: if success has id 7 and failure id 8, an answer to 7
        // means 8 is never called, so both have to end together.
        var id = Add(s_commandSuccessCallbacks, owner, callback, callOnce, AnswerSide(owner, success: true));
        try
        {
            Varnex.Native.Varnex_BaseCommand_OnSuccess_Register(owner.GetRef(), id, &CommandSuccess, callOnce);
        }
        catch
        {
            Forget(s_commandSuccessCallbacks, id, owner);
            throw;
        }
    }

    public static void CommandFail(RefHolder owner, Native.CommandFail callback, bool callOnce)
    {
        // The failure side of the same pairing; the flag must be false here, or the entry would be
        // recorded under the wrong outcome.
        var id = Add(s_commandFailCallbacks, owner, callback, callOnce, AnswerSide(owner, success: false));
        try
        {
            Varnex.Native.Varnex_BaseCommand_OnFail_Register(owner.GetRef(), id, &CommandFail, callOnce);
        }
        catch
        {
            Forget(s_commandFailCallbacks, id, owner);
            throw;
        }
    }

    public static void ItemCreated(RefHolder owner, Native.ItemCreated callback, bool callOnce)
    {
        var id = Add(s_itemCreatedCallbacks, owner, callback, callOnce);
        try
        {
            Varnex.Native.Varnex_Factory_Create_Register(owner.GetRef(), id, &ItemCreated, callOnce);
        }
        catch
        {
            Forget(s_itemCreatedCallbacks, id, owner);
            throw;
        }
    }

    public static void ItemUpdated(RefHolder owner, Native.ItemUpdated callback, bool callOnce)
    {
        var id = Add(s_itemUpdatedCallbacks, owner, callback, callOnce);
        try
        {
            Varnex.Native.Varnex_Factory_Update_Register(owner.GetRef(), id, &ItemUpdated, callOnce);
        }
        catch
        {
            Forget(s_itemUpdatedCallbacks, id, owner);
            throw;
        }
    }

    public static void ItemRemoved(RefHolder owner, Native.ItemRemoved callback, bool callOnce)
    {
        var id = Add(s_itemRemovedCallbacks, owner, callback, callOnce);
        try
        {
            Varnex.Native.Varnex_Factory_Remove_Register(owner.GetRef(), id, &ItemRemoved, callOnce);
        }
        catch
        {
            Forget(s_itemRemovedCallbacks, id, owner);
            throw;
        }
    }

    public static void Plugins_Chat_RoomDiscovered(RefHolder owner, Native.Plugins_Chat_RoomDiscovered callback, bool callOnce)
    {
        var id = Add(s_plugins_chat_roomDiscoveredCallbacks, owner, callback, callOnce);
        try
        {
            Varnex.Native.Varnex_Plugins_Chat_Subscriptions_DiscoverPlayerRoomsInstance_OnRoomDiscovered_Register(owner.GetRef(), id, &Plugins_Chat_RoomDiscovered, callOnce);
        }
        catch
        {
            Forget(s_plugins_chat_roomDiscoveredCallbacks, id, owner);
            throw;
        }
    }

    public static void Plugins_Chat_RoomMessageChange(RefHolder owner, Native.Plugins_Chat_RoomMessageChange callback, bool callOnce)
    {
        var id = Add(s_plugins_chat_roomMessageChangeCallbacks, owner, callback, callOnce);
        try
        {
            // The library keeps the address of a static method and a number, not the delegate, so
            // it is the table entry that keeps the callback alive for the garbage collector.
            Varnex.Native.Varnex_Plugins_Chat_Subscriptions_WatchRoomInstance_OnRoomMessageChange_Register(owner.GetRef(), id, &Plugins_Chat_RoomMessageChange, callOnce);
        }
        catch
        {
            Forget(s_plugins_chat_roomMessageChangeCallbacks, id, owner);
            throw;
        }
    }

    /// <summary>Stores the one log callback, replacing any earlier one, and has the console hand its lines to it.</summary>
    public static void SetOnLogCallback(BaseConsole console, Native.LogCallback callback)
    {
        // Checked before the slot is written, so a null console leaves the earlier callback in
        // place.
        ArgumentNullException.ThrowIfNull(console);
        // Set before the console is told, so a line arriving during the native call already finds
        // the new callback.
        s_logCallback = callback;
        Varnex.Native.Varnex_BaseConsole_SetOnLogCallback(console.GetRef(), &OnLogCallback);
    }
}
