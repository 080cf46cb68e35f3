namespace Varnex.Context;

/// <summary>View of the library's one settings object.</summary>
public class Settings : Object
{
    /// <summary>Kinds of identifiers a player lookup takes; the game only looks players up by player id.</summary>
    public enum Identifier
    {
        Player = 0,
        Total = 7,
    }

    public Settings(nint nativeRef) : base(nativeRef)
    {
    }

    /// <summary>No language yet reaches the library as a null text.</summary>
    public void SetGameLanguage(string? language) => Native.Varnex_Settings_SetGameLanguage(nativeRef, language);

    public bool SetGooglePlayIdentifier(string? identifier, bool reopen)
        => Native.Varnex_Settings_SetGooglePlayIdentifier(nativeRef, identifier, reopen);

    /// <summary>Like the key, the token is masked in the log before the library can echo it.</summary>
    public void SetRemoteNotificationsToken(string? token)
    {
        global::Engine.Log.AddSecret(token);
        Native.Varnex_Settings_SetRemoteNotificationsToken(nativeRef, token);
    }

    /// <summary>The key is masked in the log from here on, before the library can echo it.</summary>
    public void SetSecretKey(string? secret)
    {
        global::Engine.Log.AddSecret(secret);
        Native.Varnex_Settings_SetSecretKey(nativeRef, secret);
    }

    public void SetTimeout(uint milliseconds) => Native.Varnex_Settings_SetTimeout(nativeRef, milliseconds);

    public void SetDLCTimeout(uint milliseconds) => Native.Varnex_Settings_SetDLCTimeout(nativeRef, milliseconds);

    public void SetNick(string? nick) => Native.Varnex_Settings_SetNick(nativeRef, nick);

    public void SetMaxCommandsInBatch(uint count) => Native.Varnex_Settings_SetMaxCommandsInBatch(nativeRef, count);

    public void AddServer(Server server) => Native.Varnex_Settings_AddServer(nativeRef, server.GetRef());

    public void AddBlob(Blob blob) => Native.Varnex_Settings_AddBlob(nativeRef, blob.GetRef());

    public void UseWebSocket(bool use) => Native.Varnex_Settings_UseWebSocket(nativeRef, use);

    public string? GetGooglePlayIdentifier() => Native.Varnex_Settings_GetGooglePlayIdentifier(nativeRef);

    public string? GetDeviceIdentifier() => Native.Varnex_Settings_GetDeviceIdentifier(nativeRef);

    public string? GetDeviceModel() => Native.Varnex_Settings_GetDeviceModel(nativeRef);

    public string? GetOSVersion() => Native.Varnex_Settings_GetOSVersion(nativeRef);

    /// <summary>An empty text when the library holds no nickname.</summary>
    public string? GetNick() => Native.Varnex_Settings_GetNick(nativeRef);

    public bool IsSandbox() => Native.Varnex_Settings_IsSandbox(nativeRef);
}
