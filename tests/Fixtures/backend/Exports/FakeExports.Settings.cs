/*
 * Provides the fake settings entry points and the server constructor, and publishes their
 * addresses by name. Text is read with FakeText.Read and flags are turned into bool before Enter
 * gets the call; handles and numbers are boxed with their own types. Setters and getters aren't
 * connected here, so what a getter returns depends on the answer to that call alone. AddSettings
 * has to list an entry point before it can be found in the table.
 */
using System.Runtime.InteropServices;

namespace Fennick.TestFixtures.Backend;

internal static unsafe partial class FakeExports
{
    /// <summary>
    /// Only the converted text is passed on, so the fake doesn't depend on how long the caller
    /// keeps its buffer alive.
    /// </summary>
    [UnmanagedCallersOnly]
    private static void Varnex_Settings_SetGameLanguage(nint settings, byte* language)
        => Enter("Varnex_Settings_SetGameLanguage", [settings, FakeText.Read(language)]);

    /// <summary>
    /// The identifier and the reopen flag arrive as separate arguments, so a script can check both;
    /// a reopen of 0 becomes false. The outcome is returned, so this setter needs a scripted answer
    /// where the void ones don't.
    /// </summary>
    [UnmanagedCallersOnly]
    private static int Varnex_Settings_SetGooglePlayIdentifier(nint settings, byte* identifier, int reopen)
        => Enter("Varnex_Settings_SetGooglePlayIdentifier", [settings, FakeText.Read(identifier), reopen != 0]).ToBool();

    [UnmanagedCallersOnly]
    private static void Varnex_Settings_SetSecretKey(nint settings, byte* secret)
        => Enter("Varnex_Settings_SetSecretKey", [settings, FakeText.Read(secret)]);

    [UnmanagedCallersOnly]
    private static void Varnex_Settings_SetRemoteNotificationsToken(nint settings, byte* token)
        => Enter("Varnex_Settings_SetRemoteNotificationsToken", [settings, FakeText.Read(token)]);

    /// <summary>
    /// No range is checked, so 0 and the largest uint are passed on alike.
    /// </summary>
    [UnmanagedCallersOnly]
    private static void Varnex_Settings_SetTimeout(nint settings, uint milliseconds)
        => Enter("Varnex_Settings_SetTimeout", [settings, milliseconds]);

    /// <summary>
    /// It has the same shape as the general timeout, and only the name string keeps the two apart
    /// for the fake.
    /// </summary>
    [UnmanagedCallersOnly]
    private static void Varnex_Settings_SetDLCTimeout(nint settings, uint milliseconds)
        => Enter("Varnex_Settings_SetDLCTimeout", [settings, milliseconds]);

    [UnmanagedCallersOnly]
    private static void Varnex_Settings_SetNick(nint settings, byte* nick)
        => Enter("Varnex_Settings_SetNick", [settings, FakeText.Read(nick)]);

    [UnmanagedCallersOnly]
    private static void Varnex_Settings_SetMaxCommandsInBatch(nint settings, uint count)
        => Enter("Varnex_Settings_SetMaxCommandsInBatch", [settings, count]);

    /// <summary>
    /// The text pointer is produced by ToText from the scripted result, not from anything an
    /// earlier setter received.
    /// </summary>
    [UnmanagedCallersOnly]
    private static byte* Varnex_Settings_GetGooglePlayIdentifier(nint settings)
        => Enter("Varnex_Settings_GetGooglePlayIdentifier", [settings]).ToText();

    [UnmanagedCallersOnly]
    private static byte* Varnex_Settings_GetDeviceIdentifier(nint settings)
        => Enter("Varnex_Settings_GetDeviceIdentifier", [settings]).ToText();

    [UnmanagedCallersOnly]
    private static byte* Varnex_Settings_GetDeviceModel(nint settings)
        => Enter("Varnex_Settings_GetDeviceModel", [settings]).ToText();

    [UnmanagedCallersOnly]
    private static byte* Varnex_Settings_GetOSVersion(nint settings)
        => Enter("Varnex_Settings_GetOSVersion", [settings]).ToText();

    [UnmanagedCallersOnly]
    private static byte* Varnex_Settings_GetNick(nint settings)
        => Enter("Varnex_Settings_GetNick", [settings]).ToText();

    [UnmanagedCallersOnly]
    private static int Varnex_Settings_IsSandbox(nint settings)
        => Enter("Varnex_Settings_IsSandbox", [settings]).ToBool();

    /// <summary>
    /// Both arguments are handles of the same type, so swapping them would compile; the settings
    /// handle comes first.
    /// </summary>
    [UnmanagedCallersOnly]
    private static void Varnex_Settings_AddServer(nint settings, nint server)
        => Enter("Varnex_Settings_AddServer", [settings, server]);

    [UnmanagedCallersOnly]
    private static void Varnex_Settings_AddBlob(nint settings, nint blob)
        => Enter("Varnex_Settings_AddBlob", [settings, blob]);

    /// <summary>
    /// The C int is narrowed to a bool, so 1 and 2 look the same to the fake.
    /// </summary>
    [UnmanagedCallersOnly]
    private static void Varnex_Settings_UseWebSocket(nint settings, int use)
        => Enter("Varnex_Settings_UseWebSocket", [settings, use != 0]);

    /// <summary>
    /// This call takes no settings handle. The handle it returns stands for the server until
    /// Varnex_Settings_AddServer links it to the settings.
    /// </summary>
    [UnmanagedCallersOnly]
    private static nint Varnex_Server_Server(byte* address, uint port, int type)
        => Enter("Varnex_Server_Server", [FakeText.Read(address), port, type]).ToHandle();

    /// <summary>
    /// Entries are set through the indexer, so a key that is already in the table is replaced
    /// without an error, and a key repeated by mistake would hide the earlier address.
    /// </summary>
    private static void AddSettings(Dictionary<string, nint> table)
    {
        table["Varnex_Settings_SetGameLanguage"] = (nint)(delegate* unmanaged<nint, byte*, void>)&Varnex_Settings_SetGameLanguage;
        // The list reads settings handle, text and reopen flag, and its last int is the result.
        // The void setters end in void instead.
        table["Varnex_Settings_SetGooglePlayIdentifier"] = (nint)(delegate* unmanaged<nint, byte*, int, int>)&Varnex_Settings_SetGooglePlayIdentifier;
        table["Varnex_Settings_SetSecretKey"] = (nint)(delegate* unmanaged<nint, byte*, void>)&Varnex_Settings_SetSecretKey;
        table["Varnex_Settings_SetRemoteNotificationsToken"] = (nint)(delegate* unmanaged<nint, byte*, void>)&Varnex_Settings_SetRemoteNotificationsToken;
        // The unsigned parameter must be repeated here, because int and uint are different types
        // in a function pointer signature even though both have 32 bits.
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
        // Both handles are plain nint, so this type is the same as the one for blobs, and only the
        // key and the method name tell the entries apart.
        table["Varnex_Settings_AddServer"] = (nint)(delegate* unmanaged<nint, nint, void>)&Varnex_Settings_AddServer;
        table["Varnex_Settings_AddBlob"] = (nint)(delegate* unmanaged<nint, nint, void>)&Varnex_Settings_AddBlob;
        table["Varnex_Settings_UseWebSocket"] = (nint)(delegate* unmanaged<nint, int, void>)&Varnex_Settings_UseWebSocket;
        // This is the one entry here whose first parameter is text and not a handle; the port is a
        // uint, the type an int, and the final nint is the new handle.
        table["Varnex_Server_Server"] = (nint)(delegate* unmanaged<byte*, uint, int, nint>)&Varnex_Server_Server;
    }
}
