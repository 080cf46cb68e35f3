/*
 * Configures the native settings object and creates server handles for it. Callers get the
 * settings handle from Varnex_Object_GetSettings and pass it to each Settings method, while
 * Varnex_Server_Server builds a separate handle that Varnex_Settings_AddServer attaches. Text
 * setters encode through Utf8Arg and skip the native call when the text is refused; number and
 * flag setters forward directly. Text getters return through Utf8Text.Take.
 */
using Varnex.Binding;

namespace Varnex;

public static unsafe partial class Native
{
    private static readonly EntryPoint s_Settings_SetGameLanguage = new("Varnex_Settings_SetGameLanguage");
    private static readonly EntryPoint s_Settings_SetGooglePlayIdentifier = new("Varnex_Settings_SetGooglePlayIdentifier");
    private static readonly EntryPoint s_Settings_SetSecretKey = new("Varnex_Settings_SetSecretKey");
    private static readonly EntryPoint s_Settings_SetRemoteNotificationsToken = new("Varnex_Settings_SetRemoteNotificationsToken");
    private static readonly EntryPoint s_Settings_SetTimeout = new("Varnex_Settings_SetTimeout");
    private static readonly EntryPoint s_Settings_SetDLCTimeout = new("Varnex_Settings_SetDLCTimeout");
    private static readonly EntryPoint s_Settings_SetNick = new("Varnex_Settings_SetNick");
    private static readonly EntryPoint s_Settings_SetMaxCommandsInBatch = new("Varnex_Settings_SetMaxCommandsInBatch");
    private static readonly EntryPoint s_Settings_GetGooglePlayIdentifier = new("Varnex_Settings_GetGooglePlayIdentifier");
    private static readonly EntryPoint s_Settings_GetDeviceIdentifier = new("Varnex_Settings_GetDeviceIdentifier");
    private static readonly EntryPoint s_Settings_GetDeviceModel = new("Varnex_Settings_GetDeviceModel");
    private static readonly EntryPoint s_Settings_GetOSVersion = new("Varnex_Settings_GetOSVersion");
    private static readonly EntryPoint s_Settings_GetNick = new("Varnex_Settings_GetNick");
    private static readonly EntryPoint s_Settings_IsSandbox = new("Varnex_Settings_IsSandbox");
    private static readonly EntryPoint s_Settings_AddServer = new("Varnex_Settings_AddServer");
    private static readonly EntryPoint s_Settings_AddBlob = new("Varnex_Settings_AddBlob");
    private static readonly EntryPoint s_Settings_UseWebSocket = new("Varnex_Settings_UseWebSocket");
    private static readonly EntryPoint s_Server_Server = new("Varnex_Server_Server");

    /// <summary>
    /// A refused language leaves the native setting as it was, because the export is never reached,
    /// and the void return gives the caller no sign of it.
    /// </summary>
    public static void Varnex_Settings_SetGameLanguage(nint settings, string? language)
    {
        var fn = (delegate* unmanaged<nint, byte*, void>)s_Settings_SetGameLanguage.Address;
        // The buffer lives on this method's stack, so the pointer is good only until the method
        // returns; native code that needs the text later must copy it during the call.
        using var languageText = new Utf8Arg(language, stackalloc byte[Utf8Arg.StackSize], s_Settings_SetGameLanguage);
        if (languageText.Refused)
        {
            return;
        }
        fn(settings, languageText.Pointer);
    }

    /// <summary>
    /// False has two sources: the native function returned 0, or the identifier was refused and the
    /// function never ran.
    /// </summary>
    public static bool Varnex_Settings_SetGooglePlayIdentifier(nint settings, string? identifier, bool reopen)
    {
        var fn = (delegate* unmanaged<nint, byte*, int, int>)s_Settings_SetGooglePlayIdentifier.Address;
        using var identifierText = new Utf8Arg(identifier, stackalloc byte[Utf8Arg.StackSize], s_Settings_SetGooglePlayIdentifier);
        if (identifierText.Refused)
        {
            return false;
        }
        // reopen is turned into an int on the way in and the int result into a bool on the way
        // out, since the pointer type uses int for both.
        return fn(settings, identifierText.Pointer, reopen ? 1 : 0) != 0;
    }

    public static void Varnex_Settings_SetSecretKey(nint settings, string? secret)
    {
        var fn = (delegate* unmanaged<nint, byte*, void>)s_Settings_SetSecretKey.Address;
        // The entry passed as the last argument is the one being called, here and in the other
        // text setters. When copying a setter, change it together with the cast, or the conversion
        // will be tied to the wrong export.
        using var secretText = new Utf8Arg(secret, stackalloc byte[Utf8Arg.StackSize], s_Settings_SetSecretKey);
        if (secretText.Refused)
        {
            return;
        }
        fn(settings, secretText.Pointer);
    }

    public static void Varnex_Settings_SetRemoteNotificationsToken(nint settings, string? token)
    {
        var fn = (delegate* unmanaged<nint, byte*, void>)s_Settings_SetRemoteNotificationsToken.Address;
        using var tokenText = new Utf8Arg(token, stackalloc byte[Utf8Arg.StackSize], s_Settings_SetRemoteNotificationsToken);
        if (tokenText.Refused)
        {
            return;
        }
        fn(settings, tokenText.Pointer);
    }

    /// <summary>
    /// Milliseconds as an unsigned 32-bit value: 30 seconds is 30000, and the largest value is
    /// about 49.7 days. No limit or default is applied here.
    /// </summary>
    public static void Varnex_Settings_SetTimeout(nint settings, uint milliseconds)
    {
        var fn = (delegate* unmanaged<nint, uint, void>)s_Settings_SetTimeout.Address;
        fn(settings, milliseconds);
    }

    /// <summary>
    /// Separate from Varnex_Settings_SetTimeout, though the signature is identical; setting one
    /// does not call the other.
    /// </summary>
    public static void Varnex_Settings_SetDLCTimeout(nint settings, uint milliseconds)
    {
        var fn = (delegate* unmanaged<nint, uint, void>)s_Settings_SetDLCTimeout.Address;
        fn(settings, milliseconds);
    }

    public static void Varnex_Settings_SetNick(nint settings, string? nick)
    {
        var fn = (delegate* unmanaged<nint, byte*, void>)s_Settings_SetNick.Address;
        using var nickText = new Utf8Arg(nick, stackalloc byte[Utf8Arg.StackSize], s_Settings_SetNick);
        if (nickText.Refused)
        {
            return;
        }
        fn(settings, nickText.Pointer);
    }

    /// <summary>
    /// The count is forwarded without a range check, so 0 also reaches the native side.
    /// </summary>
    public static void Varnex_Settings_SetMaxCommandsInBatch(nint settings, uint count)
    {
        var fn = (delegate* unmanaged<nint, uint, void>)s_Settings_SetMaxCommandsInBatch.Address;
        fn(settings, count);
    }

    /// <summary>
    /// Null is a possible result, so callers should handle it before using the text.
    /// </summary>
    public static string? Varnex_Settings_GetGooglePlayIdentifier(nint settings)
    {
        var fn = (delegate* unmanaged<nint, byte*>)s_Settings_GetGooglePlayIdentifier.Address;
        return Utf8Text.Take(fn(settings));
    }

    public static string? Varnex_Settings_GetDeviceIdentifier(nint settings)
    {
        var fn = (delegate* unmanaged<nint, byte*>)s_Settings_GetDeviceIdentifier.Address;
        return Utf8Text.Take(fn(settings));
    }

    public static string? Varnex_Settings_GetDeviceModel(nint settings)
    {
        var fn = (delegate* unmanaged<nint, byte*>)s_Settings_GetDeviceModel.Address;
        return Utf8Text.Take(fn(settings));
    }

    public static string? Varnex_Settings_GetOSVersion(nint settings)
    {
        var fn = (delegate* unmanaged<nint, byte*>)s_Settings_GetOSVersion.Address;
        return Utf8Text.Take(fn(settings));
    }

    /// <summary>
    /// Reads from the native side on every call instead of remembering what Varnex_Settings_SetNick
    /// was given, so the two need not match if that setter's text was refused.
    /// </summary>
    public static string? Varnex_Settings_GetNick(nint settings)
    {
        var fn = (delegate* unmanaged<nint, byte*>)s_Settings_GetNick.Address;
        return Utf8Text.Take(fn(settings));
    }

    public static bool Varnex_Settings_IsSandbox(nint settings)
    {
        var fn = (delegate* unmanaged<nint, int>)s_Settings_IsSandbox.Address;
        return fn(settings) != 0;
    }

    /// <summary>
    /// Both arguments are nint, so swapping them compiles. The server handle should be checked for
    /// 0 first, since this method forwards it as is.
    /// </summary>
    public static void Varnex_Settings_AddServer(nint settings, nint server)
    {
        var fn = (delegate* unmanaged<nint, nint, void>)s_Settings_AddServer.Address;
        fn(settings, server);
    }

    /// <summary>
    /// The blob is passed only as a handle, with no length alongside it, so it must refer to a
    /// native object and not to a managed byte array.
    /// </summary>
    public static void Varnex_Settings_AddBlob(nint settings, nint blob)
    {
        var fn = (delegate* unmanaged<nint, nint, void>)s_Settings_AddBlob.Address;
        fn(settings, blob);
    }

    public static void Varnex_Settings_UseWebSocket(nint settings, bool use)
    {
        var fn = (delegate* unmanaged<nint, int, void>)s_Settings_UseWebSocket.Address;
        fn(settings, use ? 1 : 0);
    }

    /// <summary>
    /// Needs no settings handle; the new server has no link to the settings until
    /// Varnex_Settings_AddServer is called with it.
    /// </summary>
    public static nint Varnex_Server_Server(string? address, uint port, int type)
    {
        var fn = (delegate* unmanaged<byte*, uint, int, nint>)s_Server_Server.Address;
        using var addressText = new Utf8Arg(address, stackalloc byte[Utf8Arg.StackSize], s_Server_Server);
        if (addressText.Refused)
        {
            // Returns 0 in place of a handle when the address is refused, so no server is created
            // in that case.
            return 0;
        }
        // Port travels as a 32-bit uint and type as a plain int, both unchecked, so keeping them
        // in a valid range is up to the caller.
        return fn(addressText.Pointer, port, type);
    }
}
