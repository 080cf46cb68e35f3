/*
 * Builds a map from C function names to the addresses of the static methods behind them. Build
 * creates the dictionary and passes it through ten Add methods, which fill in one group each and
 * share nothing else. Each entry takes a method's address as a typed unmanaged function pointer,
 * which the compiler checks against the method, and then casts it to nint, which drops the type.
 * From there only the name ties an address to its signature, so code that looks one up must call
 * it with exactly the parameter and return types written here.
 */
namespace Varnex.Abi;

// The one list of the library's C entry points and their signatures. The embedded library and the tests' fake library
// both compile it, and each implements every function it names.
internal static unsafe partial class Exports
{
    /// <summary>
    /// Makes a new dictionary on each call. The names in the groups are all different, so the order
    /// of the calls does not change the result. A new group must be called from here: without that
    /// it still compiles, but its names are absent from the table. Keys are compared by exact case.
    /// </summary>
    private static Dictionary<string, nint> Build()
    {
        var table = new Dictionary<string, nint>();
        AddManager(table);
        AddObject(table);
        AddSettings(table);
        AddSession(table);
        AddBlob(table);
        AddCommands(table);
        AddError(table);
        AddModules(table);
        AddSubscriptions(table);
        AddConsole(table);
        return table;
    }

    /// <summary>
    /// Entries are set through the indexer, so a name used twice would not throw; the later address
    /// would replace the earlier one. The compiler does not compare the key with the method's name
    /// either, so keep the two identical when adding or copying a line.
    /// </summary>
    private static void AddBlob(Dictionary<string, nint> table)
    {
        // The last type in the angle brackets is the return type, here and in the lines below.
        // This one takes a byte pointer and two ints and returns an nint; the remaining Blob
        // functions take an nint first.
        table["Varnex_Blob_Blob"] = (nint)(delegate* unmanaged<byte*, int, int, nint>)&Varnex_Blob_Blob;
        // The length is a ulong, the type GetDataSize returns, not the int used beside byte
        // pointers in many other entries.
        table["Varnex_Blob_Update"] = (nint)(delegate* unmanaged<nint, byte*, ulong, int>)&Varnex_Blob_Update;
        table["Varnex_Blob_GetName"] = (nint)(delegate* unmanaged<nint, byte*>)&Varnex_Blob_GetName;
        // Returned as nint, whereas the GetData functions of Leaderboard and Reward return byte*.
        table["Varnex_Blob_GetData"] = (nint)(delegate* unmanaged<nint, nint>)&Varnex_Blob_GetData;
        table["Varnex_Blob_GetDataSize"] = (nint)(delegate* unmanaged<nint, ulong>)&Varnex_Blob_GetDataSize;
        // The names ending in _Register share one outer shape: an nint, a ulong, a callback and an
        // int, with no result. Only the callback's own parameters differ, and its first is a ulong
        // each time. The three Blob callbacks have the same type, so the compiler would accept any
        // of these methods under any of the three names.
        table["Varnex_Blob_OnDataUpdate_Register"] = (nint)(delegate* unmanaged<nint, ulong, delegate* unmanaged<ulong, nint, int, void>, int, void>)&Varnex_Blob_OnDataUpdate_Register;
        table["Varnex_Blob_OnSuccess_Register"] = (nint)(delegate* unmanaged<nint, ulong, delegate* unmanaged<ulong, nint, int, void>, int, void>)&Varnex_Blob_OnSuccess_Register;
        table["Varnex_Blob_OnFail_Register"] = (nint)(delegate* unmanaged<nint, ulong, delegate* unmanaged<ulong, nint, int, void>, int, void>)&Varnex_Blob_OnFail_Register;
    }

    /// <summary>
    /// The functions that send a command return an int and take an int as their last parameter.
    /// What lies between the leading nint and that int differs by command, so a caller cannot reuse
    /// one signature for them all.
    /// </summary>
    private static void AddCommands(Dictionary<string, nint> table)
    {
        table["Varnex_BaseCommand_BaseCommand"] = (nint)(delegate* unmanaged<byte*, int, nint>)&Varnex_BaseCommand_BaseCommand;
        table["Varnex_BaseCommand_Send"] = (nint)(delegate* unmanaged<nint, int, int>)&Varnex_BaseCommand_Send;
        table["Varnex_BaseCommand_SendWithData"] = (nint)(delegate* unmanaged<nint, byte*, int, int>)&Varnex_BaseCommand_SendWithData;
        table["Varnex_BaseCommand_OnSuccess_Register"] = (nint)(delegate* unmanaged<nint, ulong, delegate* unmanaged<ulong, nint, void>, int, void>)&Varnex_BaseCommand_OnSuccess_Register;
        // The failure callback receives two nint values after the ulong, the success callback only
        // one. A success handler's signature must not be reused here, since the address alone does
        // not show the difference.
        table["Varnex_BaseCommand_OnFail_Register"] = (nint)(delegate* unmanaged<nint, ulong, delegate* unmanaged<ulong, nint, nint, void>, int, void>)&Varnex_BaseCommand_OnFail_Register;
        // The second parameter is an nint, not a byte pointer, and four ints follow it; the
        // seventh type in the list is the result.
        table["Varnex_Commands_GetLeaderboard_SendWith"] = (nint)(delegate* unmanaged<nint, nint, int, int, int, int, int>)&Varnex_Commands_GetLeaderboard_SendWith;
        // Same signature as Varnex_BaseCommand_Send, while the verifying function below matches
        // Varnex_BaseCommand_SendWithData.
        table["Varnex_Commands_Deactivate_RequestDeactivation_SendWith"] = (nint)(delegate* unmanaged<nint, int, int>)&Varnex_Commands_Deactivate_RequestDeactivation_SendWith;
        table["Varnex_Commands_Deactivate_VerifyDeactivation_SendWith"] = (nint)(delegate* unmanaged<nint, byte*, int, int>)&Varnex_Commands_Deactivate_VerifyDeactivation_SendWith;
        table["Varnex_Commands_Buy_SendWith"] = (nint)(delegate* unmanaged<nint, byte*, byte*, int, int, int>)&Varnex_Commands_Buy_SendWith;
        // Here an int stands before the byte pointer. In Buy both byte pointers come straight
        // after the nint, so the argument order cannot be carried over from one to the other.
        table["Varnex_Commands_GetFriends_SendWith"] = (nint)(delegate* unmanaged<nint, int, byte*, int, int>)&Varnex_Commands_GetFriends_SendWith;
        // Takes the same parameters as Varnex_BaseCommand_Send but returns a byte pointer instead
        // of an int.
        table["Varnex_ResponseData_GetCCRData"] = (nint)(delegate* unmanaged<nint, int, byte*>)&Varnex_ResponseData_GetCCRData;
    }

    /// <summary>
    /// This group also holds functions with the Utils, UtilsHelper, RequestSender and DLCFile
    /// prefixes. Grouping has no effect on look-up, which goes by the full name.
    /// </summary>
    private static void AddConsole(Dictionary<string, nint> table)
    {
        table["Varnex_BaseConsole_SetLogLevel"] = (nint)(delegate* unmanaged<nint, int, void>)&Varnex_BaseConsole_SetLogLevel;
        // The callback takes one byte pointer and returns an int: the int is its result, not a
        // second parameter. It is also given no ulong, unlike the callbacks of the _Register
        // functions.
        table["Varnex_BaseConsole_SetOnLogCallback"] = (nint)(delegate* unmanaged<nint, delegate* unmanaged<byte*, int>, void>)&Varnex_BaseConsole_SetOnLogCallback;
        table["Varnex_Utils_GetHelper"] = (nint)(delegate* unmanaged<nint, nint>)&Varnex_Utils_GetHelper;
        table["Varnex_UtilsHelper_GetCurrentTimeStampInMillis"] = (nint)(delegate* unmanaged<nint, int, ulong>)&Varnex_UtilsHelper_GetCurrentTimeStampInMillis;
        // Five byte pointers in a row have the same type, so swapped arguments would compile; only
        // their position tells them apart.
        table["Varnex_RequestSender_LogEvent"] = (nint)(delegate* unmanaged<nint, byte*, byte*, byte*, byte*, byte*, int, void>)&Varnex_RequestSender_LogEvent;
        table["Varnex_DLCFile_GetName"] = (nint)(delegate* unmanaged<nint, byte*>)&Varnex_DLCFile_GetName;
    }

    private static void AddError(Dictionary<string, nint> table)
    {
        table["Varnex_Error_Alloc"] = (nint)(delegate* unmanaged<nint, nint>)&Varnex_Error_Alloc;
        // Error and Warning codes are uint, while Offer and Reward codes are int. A code above
        // 2147483647 would turn negative if read as int.
        table["Varnex_Error_GetCode"] = (nint)(delegate* unmanaged<nint, uint>)&Varnex_Error_GetCode;
        // The two Is functions here return int rather than bool, as Varnex_Settings_IsSandbox
        // does, so callers compare the result with a number.
        table["Varnex_Error_IsHandledInternally"] = (nint)(delegate* unmanaged<nint, int>)&Varnex_Error_IsHandledInternally;
        table["Varnex_Error_IsRepeatable"] = (nint)(delegate* unmanaged<nint, int>)&Varnex_Error_IsRepeatable;
        table["Varnex_Error_Release"] = (nint)(delegate* unmanaged<nint, void>)&Varnex_Error_Release;
    }

    /// <summary>
    /// Of this group only Varnex_Manager_Start takes an nint. The Get functions, OnPause, OnResume
    /// and Release have no parameters, so they can act only on state the library itself holds.
    /// </summary>
    private static void AddManager(Dictionary<string, nint> table)
    {
        // Six callbacks, then the nint result. The second and sixth have one type, as do the third
        // and fourth, so the compiler would not notice if a caller swapped either pair.
        table["Varnex_Manager_Manager"] = (nint)(delegate* unmanaged<delegate* unmanaged<byte*, int, void>, delegate* unmanaged<void>, delegate* unmanaged<nint, void>, delegate* unmanaged<nint, void>, delegate* unmanaged<nint, int, void>, delegate* unmanaged<void>, nint>)&Varnex_Manager_Manager;
        // Takes nothing and returns an nint, the reverse of the other Release functions in the
        // table, which take an nint and return nothing.
        table["Varnex_Manager_Release"] = (nint)(delegate* unmanaged<nint>)&Varnex_Manager_Release;
        table["Varnex_Manager_Start"] = (nint)(delegate* unmanaged<nint, int>)&Varnex_Manager_Start;
        table["Varnex_Manager_OnUpdate"] = (nint)(delegate* unmanaged<float, void>)&Varnex_Manager_OnUpdate;
        table["Varnex_Manager_OnPause"] = (nint)(delegate* unmanaged<void>)&Varnex_Manager_OnPause;
        table["Varnex_Manager_OnResume"] = (nint)(delegate* unmanaged<void>)&Varnex_Manager_OnResume;
        table["Varnex_Manager_GetDeactivateCommand"] = (nint)(delegate* unmanaged<nint>)&Varnex_Manager_GetDeactivateCommand;
        table["Varnex_Manager_GetResetCommand"] = (nint)(delegate* unmanaged<nint>)&Varnex_Manager_GetResetCommand;
        table["Varnex_Manager_GetGetFriendsCommand"] = (nint)(delegate* unmanaged<nint>)&Varnex_Manager_GetGetFriendsCommand;
        table["Varnex_Manager_GetBuyCommand"] = (nint)(delegate* unmanaged<nint>)&Varnex_Manager_GetBuyCommand;
        table["Varnex_Manager_GetRefreshCommand"] = (nint)(delegate* unmanaged<nint>)&Varnex_Manager_GetRefreshCommand;
        table["Varnex_Manager_GetOpenSessionCommand"] = (nint)(delegate* unmanaged<nint>)&Varnex_Manager_GetOpenSessionCommand;
        table["Varnex_Manager_GetCloseSessionCommand"] = (nint)(delegate* unmanaged<nint>)&Varnex_Manager_GetCloseSessionCommand;
        table["Varnex_Manager_GetGetLeaderboardCommand"] = (nint)(delegate* unmanaged<nint>)&Varnex_Manager_GetGetLeaderboardCommand;
        table["Varnex_Manager_GetSubscribeCommand"] = (nint)(delegate* unmanaged<nint>)&Varnex_Manager_GetSubscribeCommand;
        table["Varnex_Manager_GetUnsubscribeCommand"] = (nint)(delegate* unmanaged<nint>)&Varnex_Manager_GetUnsubscribeCommand;
        table["Varnex_Manager_Plugins_Chat_GetRoomListCommand"] = (nint)(delegate* unmanaged<nint>)&Varnex_Manager_Plugins_Chat_GetRoomListCommand;
        table["Varnex_Manager_Plugins_Chat_GetDiscoverPlayerRoomsSubscription"] = (nint)(delegate* unmanaged<nint>)&Varnex_Manager_Plugins_Chat_GetDiscoverPlayerRoomsSubscription;
        table["Varnex_Manager_Plugins_Chat_GetWatchRoomSubscription"] = (nint)(delegate* unmanaged<nint>)&Varnex_Manager_Plugins_Chat_GetWatchRoomSubscription;
        table["Varnex_Manager_GetLeaderboardModule"] = (nint)(delegate* unmanaged<nint>)&Varnex_Manager_GetLeaderboardModule;
        table["Varnex_Manager_GetOfferModule"] = (nint)(delegate* unmanaged<nint>)&Varnex_Manager_GetOfferModule;
        table["Varnex_Manager_GetRewardModule"] = (nint)(delegate* unmanaged<nint>)&Varnex_Manager_GetRewardModule;
        table["Varnex_Manager_GetWarningModule"] = (nint)(delegate* unmanaged<nint>)&Varnex_Manager_GetWarningModule;
    }

    private static void AddModules(Dictionary<string, nint> table)
    {
        table["Varnex_FactoryDataModule_GetFactory"] = (nint)(delegate* unmanaged<nint, nint>)&Varnex_FactoryDataModule_GetFactory;
        // Returns an nint for a byte pointer key, where most functions of this group take a single
        // nint.
        table["Varnex_BaseData_Get"] = (nint)(delegate* unmanaged<nint, byte*, nint>)&Varnex_BaseData_Get;
        // Create, Update and Remove have identical types, so a mix-up between them would only show
        // when the program runs.
        table["Varnex_Factory_Create_Register"] = (nint)(delegate* unmanaged<nint, ulong, delegate* unmanaged<ulong, nint, int, void>, int, void>)&Varnex_Factory_Create_Register;
        table["Varnex_Factory_Update_Register"] = (nint)(delegate* unmanaged<nint, ulong, delegate* unmanaged<ulong, nint, int, void>, int, void>)&Varnex_Factory_Update_Register;
        table["Varnex_Factory_Remove_Register"] = (nint)(delegate* unmanaged<nint, ulong, delegate* unmanaged<ulong, nint, int, void>, int, void>)&Varnex_Factory_Remove_Register;
        table["Varnex_Leaderboard_GetName"] = (nint)(delegate* unmanaged<nint, byte*>)&Varnex_Leaderboard_GetName;
        table["Varnex_Leaderboard_GetIdentifier"] = (nint)(delegate* unmanaged<nint, byte*>)&Varnex_Leaderboard_GetIdentifier;
        table["Varnex_Leaderboard_GetData"] = (nint)(delegate* unmanaged<nint, byte*>)&Varnex_Leaderboard_GetData;
        table["Varnex_Leaderboard_GetEndTime"] = (nint)(delegate* unmanaged<nint, ulong>)&Varnex_Leaderboard_GetEndTime;
        table["Varnex_Offer_GetEndTimeStamp"] = (nint)(delegate* unmanaged<nint, ulong>)&Varnex_Offer_GetEndTimeStamp;
        table["Varnex_Offer_GetCode"] = (nint)(delegate* unmanaged<nint, int>)&Varnex_Offer_GetCode;
        table["Varnex_Offer_GetState"] = (nint)(delegate* unmanaged<nint, int>)&Varnex_Offer_GetState;
        table["Varnex_Reward_Claim"] = (nint)(delegate* unmanaged<nint, int, int>)&Varnex_Reward_Claim;
        table["Varnex_Reward_GetCode"] = (nint)(delegate* unmanaged<nint, int>)&Varnex_Reward_GetCode;
        table["Varnex_Reward_GetData"] = (nint)(delegate* unmanaged<nint, byte*>)&Varnex_Reward_GetData;
        table["Varnex_Reward_GetIdentifier"] = (nint)(delegate* unmanaged<nint, byte*>)&Varnex_Reward_GetIdentifier;
        // This callback lacks the trailing int that the three Factory callbacks have.
        table["Varnex_Modules_Warning_OnWarning_Register"] = (nint)(delegate* unmanaged<nint, ulong, delegate* unmanaged<ulong, nint, void>, int, void>)&Varnex_Modules_Warning_OnWarning_Register;
        table["Varnex_Warning_GetCode"] = (nint)(delegate* unmanaged<nint, uint>)&Varnex_Warning_GetCode;
    }

    /// <summary>
    /// None of these four takes a parameter. Each returns an nint, and because that type is the
    /// same for all of them, the compiler cannot tell one result from another when it is passed on.
    /// </summary>
    private static void AddObject(Dictionary<string, nint> table)
    {
        table["Varnex_Object_GetSettings"] = (nint)(delegate* unmanaged<nint>)&Varnex_Object_GetSettings;
        table["Varnex_Object_GetSession"] = (nint)(delegate* unmanaged<nint>)&Varnex_Object_GetSession;
        table["Varnex_Object_GetUtils"] = (nint)(delegate* unmanaged<nint>)&Varnex_Object_GetUtils;
        table["Varnex_Object_GetConsole"] = (nint)(delegate* unmanaged<nint>)&Varnex_Object_GetConsole;
    }

    private static void AddSession(Dictionary<string, nint> table)
    {
        table["Varnex_Session_Send"] = (nint)(delegate* unmanaged<nint, ulong, int>)&Varnex_Session_Send;
        table["Varnex_Session_GetPlayerIdentifier"] = (nint)(delegate* unmanaged<nint, int, byte*>)&Varnex_Session_GetPlayerIdentifier;
        table["Varnex_Session_GetSessionConnection"] = (nint)(delegate* unmanaged<nint, nint>)&Varnex_Session_GetSessionConnection;
        // After the ulong this callback gets an int and a byte pointer, with no nint between them.
        table["Varnex_Session_OnPlayerIdentifierState_Register"] = (nint)(delegate* unmanaged<nint, ulong, delegate* unmanaged<ulong, int, byte*, void>, int, void>)&Varnex_Session_OnPlayerIdentifierState_Register;
        table["Varnex_SessionConnection_GetRefreshPeriod"] = (nint)(delegate* unmanaged<nint, ulong>)&Varnex_SessionConnection_GetRefreshPeriod;
    }

    private static void AddSettings(Dictionary<string, nint> table)
    {
        table["Varnex_Settings_SetGameLanguage"] = (nint)(delegate* unmanaged<nint, byte*, void>)&Varnex_Settings_SetGameLanguage;
        // The one setter here with a trailing int and an int result; the other Set functions
        // return nothing.
        table["Varnex_Settings_SetGooglePlayIdentifier"] = (nint)(delegate* unmanaged<nint, byte*, int, int>)&Varnex_Settings_SetGooglePlayIdentifier;
        table["Varnex_Settings_SetSecretKey"] = (nint)(delegate* unmanaged<nint, byte*, void>)&Varnex_Settings_SetSecretKey;
        table["Varnex_Settings_SetRemoteNotificationsToken"] = (nint)(delegate* unmanaged<nint, byte*, void>)&Varnex_Settings_SetRemoteNotificationsToken;
        // Both timeouts and the batch limit are uint, so a negative value has no form here: -1
        // converted to uint arrives as 4294967295.
        table["Varnex_Settings_SetTimeout"] = (nint)(delegate* unmanaged<nint, uint, void>)&Varnex_Settings_SetTimeout;
        table["Varnex_Settings_SetDLCTimeout"] = (nint)(delegate* unmanaged<nint, uint, void>)&Varnex_Settings_SetDLCTimeout;
        table["Varnex_Settings_SetNick"] = (nint)(delegate* unmanaged<nint, byte*, void>)&Varnex_Settings_SetNick;
        table["Varnex_Settings_SetMaxCommandsInBatch"] = (nint)(delegate* unmanaged<nint, uint, void>)&Varnex_Settings_SetMaxCommandsInBatch;
        table["Varnex_Settings_GetGooglePlayIdentifier"] = (nint)(delegate* unmanaged<nint, byte*>)&Varnex_Settings_GetGooglePlayIdentifier;
        table["Varnex_Settings_GetDeviceIdentifier"] = (nint)(delegate* unmanaged<nint, byte*>)&Varnex_Settings_GetDeviceIdentifier;
        table["Varnex_Settings_GetDeviceModel"] = (nint)(delegate* unmanaged<nint, byte*>)&Varnex_Settings_GetDeviceModel;
        table["Varnex_Settings_GetOSVersion"] = (nint)(delegate* unmanaged<nint, byte*>)&Varnex_Settings_GetOSVersion;
        table["Varnex_Settings_GetNick"] = (nint)(delegate* unmanaged<nint, byte*>)&Varnex_Settings_GetNick;
        table["Varnex_Settings_IsSandbox"] = (nint)(delegate* unmanaged<nint, int>)&Varnex_Settings_IsSandbox;
        // Two nint parameters in a row: reversing them would compile, here and in AddBlob.
        table["Varnex_Settings_AddServer"] = (nint)(delegate* unmanaged<nint, nint, void>)&Varnex_Settings_AddServer;
        table["Varnex_Settings_AddBlob"] = (nint)(delegate* unmanaged<nint, nint, void>)&Varnex_Settings_AddBlob;
        table["Varnex_Settings_UseWebSocket"] = (nint)(delegate* unmanaged<nint, int, void>)&Varnex_Settings_UseWebSocket;
        // Takes no leading nint, unlike the other functions in this group, and its second
        // parameter is a uint where Varnex_Blob_Blob has an int.
        table["Varnex_Server_Server"] = (nint)(delegate* unmanaged<byte*, uint, int, nint>)&Varnex_Server_Server;
    }

    private static void AddSubscriptions(Dictionary<string, nint> table)
    {
        table["Varnex_BaseSubscription_BaseSubscription"] = (nint)(delegate* unmanaged<byte*, nint>)&Varnex_BaseSubscription_BaseSubscription;
        table["Varnex_BaseSubscription_GetChannel"] = (nint)(delegate* unmanaged<nint, byte*>)&Varnex_BaseSubscription_GetChannel;
        // The callback sits between an nint and a byte pointer and is called with an nint and a
        // byte pointer, without the ulong that _Register callbacks start with.
        table["Varnex_SubscriptionInstance_SubscriptionInstance"] = (nint)(delegate* unmanaged<nint, delegate* unmanaged<nint, byte*, void>, byte*, nint>)&Varnex_SubscriptionInstance_SubscriptionInstance;
        table["Varnex_SubscriptionInstance_Update"] = (nint)(delegate* unmanaged<nint, byte*, void>)&Varnex_SubscriptionInstance_Update;
        table["Varnex_SubscriptionInstance_GetChannel"] = (nint)(delegate* unmanaged<nint, byte*>)&Varnex_SubscriptionInstance_GetChannel;
        table["Varnex_SubscriptionInstance_Release"] = (nint)(delegate* unmanaged<nint, void>)&Varnex_SubscriptionInstance_Release;
        table["Varnex_Plugins_Chat_Subscriptions_DiscoverPlayerRooms_Create"] = (nint)(delegate* unmanaged<nint, nint>)&Varnex_Plugins_Chat_Subscriptions_DiscoverPlayerRooms_Create;
        // Takes the nint alone, whereas WatchRoom and UnwatchRoom below also need a byte pointer.
        table["Varnex_Plugins_Chat_Subscriptions_DiscoverPlayerRoomsInstance_WatchSelf"] = (nint)(delegate* unmanaged<nint, void>)&Varnex_Plugins_Chat_Subscriptions_DiscoverPlayerRoomsInstance_WatchSelf;
        table["Varnex_Plugins_Chat_Subscriptions_DiscoverPlayerRoomsInstance_OnRoomDiscovered_Register"] = (nint)(delegate* unmanaged<nint, ulong, delegate* unmanaged<ulong, byte*, byte*, int, void>, int, void>)&Varnex_Plugins_Chat_Subscriptions_DiscoverPlayerRoomsInstance_OnRoomDiscovered_Register;
        table["Varnex_Plugins_Chat_Subscriptions_DiscoverPlayerRoomsInstance_Release"] = (nint)(delegate* unmanaged<nint, void>)&Varnex_Plugins_Chat_Subscriptions_DiscoverPlayerRoomsInstance_Release;
        table["Varnex_Plugins_Chat_Subscriptions_WatchRoom_Create"] = (nint)(delegate* unmanaged<nint, nint>)&Varnex_Plugins_Chat_Subscriptions_WatchRoom_Create;
        table["Varnex_Plugins_Chat_Subscriptions_WatchRoomInstance_WatchRoom"] = (nint)(delegate* unmanaged<nint, byte*, void>)&Varnex_Plugins_Chat_Subscriptions_WatchRoomInstance_WatchRoom;
        table["Varnex_Plugins_Chat_Subscriptions_WatchRoomInstance_UnwatchRoom"] = (nint)(delegate* unmanaged<nint, byte*, void>)&Varnex_Plugins_Chat_Subscriptions_WatchRoomInstance_UnwatchRoom;
        // The widest callback in the table, with seven parameters of mixed kinds: ulong, byte*,
        // uint, byte*, double, byte* and int. Receivers must declare them in this order and with
        // these sizes, because a double and an integer are commonly passed in different registers
        // and a mismatch would give wrong values without an error.
        table["Varnex_Plugins_Chat_Subscriptions_WatchRoomInstance_OnRoomMessageChange_Register"] = (nint)(delegate* unmanaged<nint, ulong, delegate* unmanaged<ulong, byte*, uint, byte*, double, byte*, int, void>, int, void>)&Varnex_Plugins_Chat_Subscriptions_WatchRoomInstance_OnRoomMessageChange_Register;
        table["Varnex_Plugins_Chat_Subscriptions_WatchRoomInstance_Release"] = (nint)(delegate* unmanaged<nint, void>)&Varnex_Plugins_Chat_Subscriptions_WatchRoomInstance_Release;
    }
}
