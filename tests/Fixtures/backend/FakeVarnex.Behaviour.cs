/*
 * Gives each entry point its default effect. Behave tries the name against the settings and
 * manager patterns first, then against a switch of exact names, and records a fault for a name
 * that fits neither. Handle arguments go through Use with the expected kind; its result may be
 * null, which the helpers accept and the getters turn into null or a default. State lives in the
 * Properties of the fake objects under string keys, guarded by m_lock, so the case that writes a
 * key and the case that reads it must spell it alike.
 */
namespace Fennick.TestFixtures.Backend;

public sealed unsafe partial class FakeVarnex
{
    /// <summary>
    /// Keyed by the part of the getter's name after SettingsGetPrefix. These answers apply while
    /// the settings object holds no value under the key; a key not listed here answers null.
    /// </summary>
    private static readonly Dictionary<string, object?> s_settingDefaults = new()
    {
        ["DeviceIdentifier"] = "fake-device-id",
        ["DeviceModel"] = "Fake Model",
        ["OSVersion"] = "FakeOS 1.0",
        ["Nick"] = "",
        ["GooglePlayIdentifier"] = null,
    };

    /// <summary>
    /// What follows the prefix is the property key, so a value stored by Varnex_Settings_SetNick is
    /// found by Varnex_Settings_GetNick under "Nick".
    /// </summary>
    private const string SettingsSetPrefix = "Varnex_Settings_Set";
    private const string SettingsGetPrefix = "Varnex_Settings_Get";

    /// <summary>What each entry point does when the test scripted nothing else.</summary>
    private object? Behave(FakeCall call)
    {
        var a = call.Args;
        var name = call.EntryPoint;
        if (name.StartsWith(SettingsSetPrefix, StringComparison.Ordinal))
        {
            var settings = Use(name, a[0], FakeObjectKind.Settings);
            if (settings != null)
            {
                lock (m_lock)
                {
                    settings.Properties[name[SettingsSetPrefix.Length..]] = a[1];
                    // A setter with a third argument stores it under the one key "Reopen",
                    // whichever setting is being changed, so a later setter of that shape
                    // overwrites it.
                    if (a.Length > 2)
                    {
                        settings.Properties["Reopen"] = a[2];
                    }
                }
            }
            // The answer is true even when the handle gave no settings object and nothing was
            // stored.
            return true;
        }
        if (name.StartsWith(SettingsGetPrefix, StringComparison.Ordinal))
        {
            var key = name[SettingsGetPrefix.Length..];
            var settings = Use(name, a[0], FakeObjectKind.Settings);
            lock (m_lock)
            {
                // A stored null wins over the default, because Get falls back just when the key is
                // absent. Without a settings object the answer is null, not the default.
                return settings?.Get(key, s_settingDefaults.GetValueOrDefault(key));
            }
        }
        // The middle of the name becomes the command's name: "Varnex_Manager_Get" + "X" +
        // "Command" gives "X", the name Script uses to find an answer. The chat getters start with
        // "Varnex_Manager_Plugins_", miss this prefix and so have their own cases below.
        if (name.StartsWith("Varnex_Manager_Get", StringComparison.Ordinal) && name.EndsWith("Command", StringComparison.Ordinal))
        {
            return Singleton(FakeObjectKind.Command, name["Varnex_Manager_Get".Length..^"Command".Length]);
        }
        if (name.StartsWith("Varnex_Manager_Get", StringComparison.Ordinal) && name.EndsWith("Module", StringComparison.Ordinal))
        {
            return Singleton(FakeObjectKind.Module, name["Varnex_Manager_Get".Length..^"Module".Length]);
        }

        switch (name)
        {
            case "Varnex_Manager_Manager":
                lock (m_lock)
                {
                    // Each argument must be a boxed nint, since unboxing null or another type
                    // throws. The array keeps the argument order, so a callback is known by its
                    // position.
                    m_managerCallbacks = a.Select(x => (nint)x!).ToArray();
                }
                return m_manager = NewObject(FakeObjectKind.Manager, "manager", owned: true);
            case "Varnex_Manager_Release":
                if (m_manager != null)
                {
                    lock (m_lock)
                    {
                        // Release marks the manager as no longer alive but keeps it in m_manager,
                        // so its handle can still be returned here, on a repeated release too.
                        m_manager.Alive = false;
                    }
                }
                return m_manager;
            case "Varnex_Manager_Start":
                Use(name, a[0], FakeObjectKind.Server);
                return true;
            case "Varnex_Manager_OnUpdate":
                // Queued work, such as command answers, is delivered inside this call, so
                // callbacks run while the game is still in its own update.
                Pump();
                return null;
            case "Varnex_Manager_OnPause":
            case "Varnex_Manager_OnResume":
                return null;
            case "Varnex_Manager_Plugins_Chat_GetRoomListCommand":
                return Singleton(FakeObjectKind.Command, "RoomList");
            case "Varnex_Manager_Plugins_Chat_GetDiscoverPlayerRoomsSubscription":
                return Singleton(FakeObjectKind.SubscriptionFactory, "DiscoverPlayerRooms");
            case "Varnex_Manager_Plugins_Chat_GetWatchRoomSubscription":
                return Singleton(FakeObjectKind.SubscriptionFactory, "WatchRoom");

            case "Varnex_Object_GetSettings":
                return Settings;
            case "Varnex_Object_GetSession":
                return Session;
            case "Varnex_Object_GetUtils":
                return Singleton(FakeObjectKind.Utils, "utils");
            case "Varnex_Object_GetConsole":
                return Console;

            case "Varnex_Settings_IsSandbox":
                lock (m_lock)
                {
                    return Use(name, a[0], FakeObjectKind.Settings)?.Get("Sandbox", false);
                }
            case "Varnex_Settings_AddServer":
                // The server is resolved before the append; one that does not resolve still takes
                // a place in the list, as null.
                AddTo(Use(name, a[0], FakeObjectKind.Settings), "Servers", Use(name, a[1], FakeObjectKind.Server));
                return null;
            case "Varnex_Settings_AddBlob":
                AddTo(Use(name, a[0], FakeObjectKind.Settings), "Blobs", Use(name, a[1], FakeObjectKind.Blob));
                return null;
            case "Varnex_Settings_UseWebSocket":
                Set(Use(name, a[0], FakeObjectKind.Settings), "UseWebSocket", a[1]);
                return null;
            case "Varnex_Server_Server":
            {
                var server = NewObject(FakeObjectKind.Server, (string?)a[0]);
                Set(server, "Port", a[1]);
                Set(server, "Type", a[2]);
                return server;
            }

            case "Varnex_Session_Send":
                lock (m_lock)
                {
                    // A "SendResult" property on the session overrides the default true. An
                    // unresolved session gives null, which converts to 0.
                    return Use(name, a[0], FakeObjectKind.Session)?.Get("SendResult", true);
                }
            case "Varnex_Session_GetPlayerIdentifier":
                lock (m_lock)
                {
                    return Use(name, a[0], FakeObjectKind.Session)?.Get("PlayerIdentifier", "fake-player-id");
                }
            case "Varnex_Session_GetSessionConnection":
                Use(name, a[0], FakeObjectKind.Session);
                // The session argument is resolved for its check alone; the connection returned
                // does not depend on it.
                return Singleton(FakeObjectKind.SessionConnection, "sessionConnection");
            case "Varnex_Session_OnPlayerIdentifierState_Register":
                return Register(call, "PlayerIdentifierState", FakeObjectKind.Session);
            case "Varnex_SessionConnection_GetRefreshPeriod":
                lock (m_lock)
                {
                    return Use(name, a[0], FakeObjectKind.SessionConnection)?.Get("RefreshPeriod", 300_000UL);
                }

            case "Varnex_Blob_Blob":
            {
                var blob = NewObject(FakeObjectKind.Blob, (string?)a[0]);
                Set(blob, "Compressed", a[1]);
                Set(blob, "Cached", a[2]);
                return blob;
            }
            case "Varnex_Blob_Update":
            {
                var blob = Use(name, a[0], FakeObjectKind.Blob);
                if (blob != null)
                {
                    // The second argument must already be a managed byte array, not a pointer,
                    // when the call reaches this point.
                    StoreBlobBytes(blob, (byte[])a[1]!);
                }
                return true;
            }
            case "Varnex_Blob_GetName":
                return Use(name, a[0], FakeObjectKind.Blob)?.Name;
            case "Varnex_Blob_GetData":
                return BlobBlock(Use(name, a[0], FakeObjectKind.Blob));
            case "Varnex_Blob_GetDataSize":
                lock (m_lock)
                {
                    // The size is read from the "Bytes" property, so a three-byte array answers 3.
                    // A blob that is unresolved or has no bytes answers 0.
                    return (ulong)((Use(name, a[0], FakeObjectKind.Blob)?.Get("Bytes") as byte[])?.Length ?? 0);
                }
            case "Varnex_Blob_OnDataUpdate_Register":
                return Register(call, "BlobDataUpdate", FakeObjectKind.Blob);
            case "Varnex_Blob_OnSuccess_Register":
                return Register(call, "BlobSuccess", FakeObjectKind.Blob);
            case "Varnex_Blob_OnFail_Register":
                return Register(call, "BlobFail", FakeObjectKind.Blob);

            case "Varnex_BaseCommand_BaseCommand":
            {
                var command = NewObject(FakeObjectKind.Command, (string?)a[0]);
                // DeliverAnswer looks at "Type" when nothing is being recorded, to tell a command
                // created here from one handed out by the manager's getters.
                Set(command, "Type", a[1]);
                return command;
            }
            case "Varnex_BaseCommand_Send":
                return Sent(call, null);
            case "Varnex_BaseCommand_SendWithData":
                return Sent(call, (string?)a[1]);
            // These sends carry separate arguments instead of one JSON text, so the payload is
            // null and the values are found in FakeSend.Args.
            case "Varnex_Commands_GetLeaderboard_SendWith":
            case "Varnex_Commands_Deactivate_RequestDeactivation_SendWith":
            case "Varnex_Commands_Deactivate_VerifyDeactivation_SendWith":
            case "Varnex_Commands_Buy_SendWith":
            case "Varnex_Commands_GetFriends_SendWith":
                return Sent(call, null);
            case "Varnex_BaseCommand_OnSuccess_Register":
                return Register(call, "CommandSuccess", FakeObjectKind.Command);
            case "Varnex_BaseCommand_OnFail_Register":
                return Register(call, "CommandFail", FakeObjectKind.Command);
            case "Varnex_ResponseData_GetCCRData":
                lock (m_lock)
                {
                    var response = Use(name, a[0], FakeObjectKind.ResponseData);
                    // Index -1 reads the whole answer from "Json"; another index reads its own
                    // property, so 2 reads "Record2". DeliverAnswer fills in just "Json", so an
                    // indexed read answers null unless that property was put on the response
                    // separately.
                    return (int)a[1]! == -1 ? response?.Get("Json") : response?.Get($"Record{a[1]}");
                }

            case "Varnex_Error_Alloc":
            {
                // The error passed to a fail callback dies when the callbacks have run, so code
                // that wants to keep it must copy it while it is still alive.
                var transient = Use(name, a[0], FakeObjectKind.Error);
                if (transient == null)
                {
                    return null;
                }
                // The copy gets its own handle and is owned by the game, which ends its life
                // through Varnex_Error_Release.
                var copy = NewObject(FakeObjectKind.Error, transient.Name, owned: true);
                lock (m_lock)
                {
                    foreach (var (key, value) in transient.Properties)
                    {
                        // Values are copied by reference into a separate dictionary, so later
                        // changes to the transient error's properties do not reach the copy.
                        copy.Properties[key] = value;
                    }
                }
                return copy;
            }
            case "Varnex_Error_GetCode":
                lock (m_lock)
                {
                    return Use(name, a[0], FakeObjectKind.Error)?.Get("Code", 0u);
                }
            case "Varnex_Error_IsHandledInternally":
                lock (m_lock)
                {
                    return Use(name, a[0], FakeObjectKind.Error)?.Get("HandledInternally", false);
                }
            case "Varnex_Error_IsRepeatable":
                lock (m_lock)
                {
                    return Use(name, a[0], FakeObjectKind.Error)?.Get("Repeatable", false);
                }
            case "Varnex_Error_Release":
                Release(name, a[0], FakeObjectKind.Error);
                return null;

            case "Varnex_FactoryDataModule_GetFactory":
                // The factory takes the module's name, which is what Varnex_BaseData_Get compares
                // with an item's "Module" property. Changing either side alone would stop items
                // from being found.
                return Singleton(FakeObjectKind.Factory, Use(name, a[0], FakeObjectKind.Module)?.Name ?? "?");
            case "Varnex_BaseData_Get":
            {
                var factory = Use(name, a[0], FakeObjectKind.Factory);
                lock (m_lock)
                {
                    // An item matches when it is alive, its "Module" equals the factory's name and
                    // its own name equals the identifier asked for. The scan holds the lock
                    // because another thread adding or removing an object would break the
                    // enumeration; no match gives null.
                    return m_objects.Values.FirstOrDefault(o =>
                        o.Kind == FakeObjectKind.Item && o.Alive && Equals(o.Get("Module"), factory?.Name) && o.Name == (string?)a[1]);
                }
            }
            case "Varnex_Factory_Create_Register":
                return Register(call, "ItemCreated", FakeObjectKind.Factory);
            case "Varnex_Factory_Update_Register":
                return Register(call, "ItemUpdated", FakeObjectKind.Factory);
            case "Varnex_Factory_Remove_Register":
                return Register(call, "ItemRemoved", FakeObjectKind.Factory);
            case "Varnex_Leaderboard_GetName":
                return ItemValue(call, "Name", "");
            case "Varnex_Leaderboard_GetIdentifier":
            case "Varnex_Reward_GetIdentifier":
                // The identifier is the object's own name, the same one Varnex_BaseData_Get
                // searches by, and not a property.
                return Use(name, a[0], FakeObjectKind.Item)?.Name;
            case "Varnex_Leaderboard_GetData":
            case "Varnex_Reward_GetData":
                return ItemValue(call, "Data", "");
            case "Varnex_Leaderboard_GetEndTime":
                return ItemValue(call, "EndTime", 0UL);
            case "Varnex_Offer_GetEndTimeStamp":
                return ItemValue(call, "EndTimeStamp", 0UL);
            case "Varnex_Offer_GetCode":
            case "Varnex_Reward_GetCode":
                // The fallback is a boxed int, while the end times use a boxed ulong; each is
                // converted to the C return type later.
                return ItemValue(call, "Code", 0);
            case "Varnex_Offer_GetState":
                return ItemValue(call, "State", 0);
            case "Varnex_Reward_Claim":
                // The claim leaves a mark on the item that a test can read back. The answer is
                // true even if the item did not resolve.
                Set(Use(name, a[0], FakeObjectKind.Item), "Claimed", true);
                return true;
            case "Varnex_Modules_Warning_OnWarning_Register":
                return Register(call, "Warning", FakeObjectKind.Module);
            case "Varnex_Warning_GetCode":
                lock (m_lock)
                {
                    return Use(name, a[0], FakeObjectKind.Warning)?.Get("Code", 0u);
                }

            case "Varnex_BaseSubscription_BaseSubscription":
                return NewObject(FakeObjectKind.SubscriptionFactory, (string?)a[0]);
            case "Varnex_BaseSubscription_GetChannel":
                return Use(name, a[0], FakeObjectKind.SubscriptionFactory)?.Name;
            case "Varnex_SubscriptionInstance_SubscriptionInstance":
            {
                // The channel is the third argument and becomes the object's name, which
                // Varnex_SubscriptionInstance_GetChannel answers; the first two are kept as
                // properties.
                var instance = NewObject(FakeObjectKind.SubscriptionInstance, (string?)a[2], owned: true);
                Set(instance, "Reference", a[0]);
                Set(instance, "OnEvent", a[1]);
                return instance;
            }
            case "Varnex_SubscriptionInstance_Update":
                // Updates pile up in call order rather than replacing one another, so a test can
                // check the sequence.
                AddTo(Use(name, a[0], FakeObjectKind.SubscriptionInstance), "Updates", a[1]);
                return null;
            case "Varnex_SubscriptionInstance_GetChannel":
                return Use(name, a[0], FakeObjectKind.SubscriptionInstance)?.Name;
            case "Varnex_SubscriptionInstance_Release":
                // The general release also accepts the two chat instance kinds, whereas their own
                // release entry points accept just their own kind.
                Release(name, a[0], FakeObjectKind.SubscriptionInstance, FakeObjectKind.DiscoverRoomsInstance, FakeObjectKind.WatchRoomInstance);
                return null;
            case "Varnex_Plugins_Chat_Subscriptions_DiscoverPlayerRooms_Create":
                // Resolved for the check alone; each call creates a new instance that the game
                // owns and must release.
                Use(name, a[0], FakeObjectKind.SubscriptionFactory);
                return NewObject(FakeObjectKind.DiscoverRoomsInstance, "DiscoverPlayerRooms", owned: true);
            case "Varnex_Plugins_Chat_Subscriptions_DiscoverPlayerRoomsInstance_WatchSelf":
                Set(Use(name, a[0], FakeObjectKind.DiscoverRoomsInstance), "WatchSelf", true);
                return null;
            case "Varnex_Plugins_Chat_Subscriptions_DiscoverPlayerRoomsInstance_OnRoomDiscovered_Register":
                return Register(call, "RoomDiscovered", FakeObjectKind.DiscoverRoomsInstance);
            case "Varnex_Plugins_Chat_Subscriptions_DiscoverPlayerRoomsInstance_Release":
                Release(name, a[0], FakeObjectKind.DiscoverRoomsInstance);
                return null;
            case "Varnex_Plugins_Chat_Subscriptions_WatchRoom_Create":
                Use(name, a[0], FakeObjectKind.SubscriptionFactory);
                return NewObject(FakeObjectKind.WatchRoomInstance, "WatchRoom", owned: true);
            case "Varnex_Plugins_Chat_Subscriptions_WatchRoomInstance_WatchRoom":
                // The list is not checked for duplicates, so watching one room twice stores it
                // twice, and a single unwatch then takes out just the first entry.
                AddTo(Use(name, a[0], FakeObjectKind.WatchRoomInstance), "Rooms", a[1]);
                return null;
            case "Varnex_Plugins_Chat_Subscriptions_WatchRoomInstance_UnwatchRoom":
            {
                var instance = Use(name, a[0], FakeObjectKind.WatchRoomInstance);
                lock (m_lock)
                {
                    (instance?.Get("Rooms") as List<object?>)?.Remove(a[1]);
                }
                return null;
            }
            case "Varnex_Plugins_Chat_Subscriptions_WatchRoomInstance_OnRoomMessageChange_Register":
                return Register(call, "RoomMessageChange", FakeObjectKind.WatchRoomInstance);
            case "Varnex_Plugins_Chat_Subscriptions_WatchRoomInstance_Release":
                Release(name, a[0], FakeObjectKind.WatchRoomInstance);
                return null;

            case "Varnex_BaseConsole_SetLogLevel":
                Set(Use(name, a[0], FakeObjectKind.Console), "LogLevel", a[1]);
                return null;
            case "Varnex_BaseConsole_SetOnLogCallback":
                Set(Use(name, a[0], FakeObjectKind.Console), "OnLog", a[1]);
                return null;
            case "Varnex_Utils_GetHelper":
                Use(name, a[0], FakeObjectKind.Utils);
                return Singleton(FakeObjectKind.Clock, "clock");
            case "Varnex_UtilsHelper_GetCurrentTimeStampInMillis":
                Use(name, a[0], FakeObjectKind.Clock);
                // The time comes from ClockMillis and not from the object, which is resolved for
                // the check alone.
                return ClockMillis;
            case "Varnex_RequestSender_LogEvent":
                Use(name, a[0], FakeObjectKind.RequestSender);
                return null;
            case "Varnex_DLCFile_GetName":
                // An unresolved file answers an empty text here, unlike the other name getters,
                // which answer null.
                return Use(name, a[0], FakeObjectKind.DLCFile)?.Name ?? "";
        }
        // Reached by a name with no case above. A new entry point needs a case that returns, or
        // its calls are reported as faults and answered with null.
        RecordFault($"{name}: no behaviour in the fake");
        return null;
    }

    /// <summary>
    /// The fallback is applied twice: Get uses it when the key is absent, and the ?? covers an
    /// unresolved item or a stored null. The caller therefore gets a non-null value as long as its
    /// fallback is one.
    /// </summary>
    private object? ItemValue(FakeCall call, string key, object fallback)
    {
        lock (m_lock)
        {
            return Use(call.EntryPoint, call.Args[0], FakeObjectKind.Item)?.Get(key, fallback) ?? fallback;
        }
    }

    /// <summary>
    /// Ignores a null target, which lets callers pass the result of Use straight in.
    /// </summary>
    private void Set(FakeObject? target, string key, object? value)
    {
        if (target == null)
        {
            return;
        }
        lock (m_lock)
        {
            target.Properties[key] = value;
        }
    }

    private void AddTo(FakeObject? target, string key, object? value)
    {
        if (target == null)
        {
            return;
        }
        lock (m_lock)
        {
            // The first append creates the list. A value of another type under the same key is
            // replaced by a new list, so a key should serve either Set or AddTo, not both.
            if (target.Get(key) is not List<object?> list)
            {
                target.Properties[key] = list = new List<object?>();
            }
            list.Add(value);
        }
    }

    /// <summary>
    /// Expects the arguments in the order owner, id, function pointer, call-once flag.
    /// Registrations are appended, so registering the same callback twice leaves two entries.
    /// </summary>
    private object? Register(FakeCall call, string kind, FakeObjectKind ownerKind)
    {
        var owner = Use(call.EntryPoint, call.Args[0], ownerKind);
        if (owner != null)
        {
            lock (m_lock)
            {
                // Unboxing needs the exact types: an id boxed as int instead of ulong throws
                // InvalidCastException.
                owner.Registrations.Add(new FakeRegistration(kind, (ulong)call.Args[1]!, (nint)call.Args[2]!, (bool)call.Args[3]!));
            }
        }
        return null;
    }
}
