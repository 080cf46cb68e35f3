using System.Runtime.InteropServices;
using Varnex.Local.Boundary;

namespace Varnex.Abi;

internal static unsafe partial class Exports
{
    [UnmanagedCallersOnly]
    private static void Varnex_Settings_SetGameLanguage(nint settings, byte* language)
    {
        try { Library.Settings_SetGameLanguage(settings, Utf8.Read(language)); }
        catch (Exception e) { Fault("Varnex_Settings_SetGameLanguage", e); }
    }

    [UnmanagedCallersOnly]
    private static int Varnex_Settings_SetGooglePlayIdentifier(nint settings, byte* identifier, int reopen)
    {
        try { return Library.Settings_SetGooglePlayIdentifier(settings, Utf8.Read(identifier), reopen != 0) ? 1 : 0; }
        catch (Exception e) { Fault("Varnex_Settings_SetGooglePlayIdentifier", e); return default; }
    }

    [UnmanagedCallersOnly]
    private static void Varnex_Settings_SetSecretKey(nint settings, byte* secret)
    {
        try { Library.Settings_SetSecretKey(settings, Utf8.Read(secret)); }
        catch (Exception e) { Fault("Varnex_Settings_SetSecretKey", e); }
    }

    [UnmanagedCallersOnly]
    private static void Varnex_Settings_SetRemoteNotificationsToken(nint settings, byte* token)
    {
        try { Library.Settings_SetRemoteNotificationsToken(settings, Utf8.Read(token)); }
        catch (Exception e) { Fault("Varnex_Settings_SetRemoteNotificationsToken", e); }
    }

    [UnmanagedCallersOnly]
    private static void Varnex_Settings_SetTimeout(nint settings, uint milliseconds)
    {
        try { Library.Settings_SetTimeout(settings, milliseconds); }
        catch (Exception e) { Fault("Varnex_Settings_SetTimeout", e); }
    }

    [UnmanagedCallersOnly]
    private static void Varnex_Settings_SetDLCTimeout(nint settings, uint milliseconds)
    {
        try { Library.Settings_SetDLCTimeout(settings, milliseconds); }
        catch (Exception e) { Fault("Varnex_Settings_SetDLCTimeout", e); }
    }

    [UnmanagedCallersOnly]
    private static void Varnex_Settings_SetNick(nint settings, byte* nick)
    {
        try { Library.Settings_SetNick(settings, Utf8.Read(nick)); }
        catch (Exception e) { Fault("Varnex_Settings_SetNick", e); }
    }

    [UnmanagedCallersOnly]
    private static void Varnex_Settings_SetMaxCommandsInBatch(nint settings, uint count)
    {
        try { Library.Settings_SetMaxCommandsInBatch(settings, count); }
        catch (Exception e) { Fault("Varnex_Settings_SetMaxCommandsInBatch", e); }
    }

    [UnmanagedCallersOnly]
    private static byte* Varnex_Settings_GetGooglePlayIdentifier(nint settings)
    {
        try { return Utf8.Alloc(Library.Settings_GetGooglePlayIdentifier(settings)); }
        catch (Exception e) { Fault("Varnex_Settings_GetGooglePlayIdentifier", e); return default; }
    }

    [UnmanagedCallersOnly]
    private static byte* Varnex_Settings_GetDeviceIdentifier(nint settings)
    {
        try { return Utf8.Alloc(Library.Settings_GetDeviceIdentifier(settings)); }
        catch (Exception e) { Fault("Varnex_Settings_GetDeviceIdentifier", e); return default; }
    }

    [UnmanagedCallersOnly]
    private static byte* Varnex_Settings_GetDeviceModel(nint settings)
    {
        try { return Utf8.Alloc(Library.Settings_GetDeviceModel(settings)); }
        catch (Exception e) { Fault("Varnex_Settings_GetDeviceModel", e); return default; }
    }

    [UnmanagedCallersOnly]
    private static byte* Varnex_Settings_GetOSVersion(nint settings)
    {
        try { return Utf8.Alloc(Library.Settings_GetOSVersion(settings)); }
        catch (Exception e) { Fault("Varnex_Settings_GetOSVersion", e); return default; }
    }

    [UnmanagedCallersOnly]
    private static byte* Varnex_Settings_GetNick(nint settings)
    {
        try { return Utf8.Alloc(Library.Settings_GetNick(settings)); }
        catch (Exception e) { Fault("Varnex_Settings_GetNick", e); return default; }
    }

    [UnmanagedCallersOnly]
    private static int Varnex_Settings_IsSandbox(nint settings)
    {
        try { return Library.Settings_IsSandbox(settings) ? 1 : 0; }
        catch (Exception e) { Fault("Varnex_Settings_IsSandbox", e); return default; }
    }

    [UnmanagedCallersOnly]
    private static void Varnex_Settings_AddServer(nint settings, nint server)
    {
        try { Library.Settings_AddServer(settings, server); }
        catch (Exception e) { Fault("Varnex_Settings_AddServer", e); }
    }

    [UnmanagedCallersOnly]
    private static void Varnex_Settings_AddBlob(nint settings, nint blob)
    {
        try { Library.Settings_AddBlob(settings, blob); }
        catch (Exception e) { Fault("Varnex_Settings_AddBlob", e); }
    }

    [UnmanagedCallersOnly]
    private static void Varnex_Settings_UseWebSocket(nint settings, int use)
    {
        try { Library.Settings_UseWebSocket(settings, use != 0); }
        catch (Exception e) { Fault("Varnex_Settings_UseWebSocket", e); }
    }

    [UnmanagedCallersOnly]
    private static nint Varnex_Server_Server(byte* address, uint port, int type)
    {
        try { return Library.Server_Server(Utf8.Read(address), port, type); }
        catch (Exception e) { Fault("Varnex_Server_Server", e); return default; }
    }
}
