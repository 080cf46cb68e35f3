/*
 * Forwards the settings calls and the server constructor to the current fake through Enter. Text
 * arguments are read with Utf8.Read and int flags become bool on the way in, while handles and
 * numbers are boxed as they are. No setting is stored here: a getter returns what the fake answers
 * for that call, so a value passed to a setter comes back only if the fake's script arranges it.
 */
using System.Runtime.InteropServices;
using Fennick.TestFixtures.Backend;
using Varnex.Local.Boundary;

namespace Varnex.Abi;

internal static unsafe partial class Exports
{
    [UnmanagedCallersOnly]
    private static void Varnex_Settings_SetGameLanguage(nint settings, byte* language)
        => Enter("Varnex_Settings_SetGameLanguage", [settings, Utf8.Read(language)]);

    /// <summary>
    /// Unlike the other setters this one reports an outcome, so its scripted result is converted to
    /// a C int instead of being dropped.
    /// </summary>
    [UnmanagedCallersOnly]
    private static int Varnex_Settings_SetGooglePlayIdentifier(nint settings, byte* identifier, int reopen)
        => Enter("Varnex_Settings_SetGooglePlayIdentifier", [settings, Utf8.Read(identifier), reopen != 0]).ToBool();

    [UnmanagedCallersOnly]
    private static void Varnex_Settings_SetSecretKey(nint settings, byte* secret)
        => Enter("Varnex_Settings_SetSecretKey", [settings, Utf8.Read(secret)]);

    [UnmanagedCallersOnly]
    private static void Varnex_Settings_SetRemoteNotificationsToken(nint settings, byte* token)
        => Enter("Varnex_Settings_SetRemoteNotificationsToken", [settings, Utf8.Read(token)]);

    /// <summary>
    /// The value is boxed as uint, so a handler has to unbox it as uint; a direct cast of the boxed
    /// object to int throws InvalidCastException.
    /// </summary>
    [UnmanagedCallersOnly]
    private static void Varnex_Settings_SetTimeout(nint settings, uint milliseconds)
        => Enter("Varnex_Settings_SetTimeout", [settings, milliseconds]);

    [UnmanagedCallersOnly]
    private static void Varnex_Settings_SetDLCTimeout(nint settings, uint milliseconds)
        => Enter("Varnex_Settings_SetDLCTimeout", [settings, milliseconds]);

    [UnmanagedCallersOnly]
    private static void Varnex_Settings_SetNick(nint settings, byte* nick)
        => Enter("Varnex_Settings_SetNick", [settings, Utf8.Read(nick)]);

    [UnmanagedCallersOnly]
    private static void Varnex_Settings_SetMaxCommandsInBatch(nint settings, uint count)
        => Enter("Varnex_Settings_SetMaxCommandsInBatch", [settings, count]);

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
    /// Only the handle number is passed on, normally one that Varnex_Server_Server returned
    /// earlier.
    /// </summary>
    [UnmanagedCallersOnly]
    private static void Varnex_Settings_AddServer(nint settings, nint server)
        => Enter("Varnex_Settings_AddServer", [settings, server]);

    [UnmanagedCallersOnly]
    private static void Varnex_Settings_AddBlob(nint settings, nint blob)
        => Enter("Varnex_Settings_AddBlob", [settings, blob]);

    /// <summary>
    /// A use of 0 arrives as false and any other value as true, so the fake can't see which nonzero
    /// number was sent.
    /// </summary>
    [UnmanagedCallersOnly]
    private static void Varnex_Settings_UseWebSocket(nint settings, int use)
        => Enter("Varnex_Settings_UseWebSocket", [settings, use != 0]);

    /// <summary>
    /// The type stays a plain int, not a bool, so its exact value reaches the fake.
    /// </summary>
    [UnmanagedCallersOnly]
    private static nint Varnex_Server_Server(byte* address, uint port, int type)
        => Enter("Varnex_Server_Server", [Utf8.Read(address), port, type]).ToHandle();
}
