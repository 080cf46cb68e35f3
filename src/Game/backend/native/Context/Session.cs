using Varnex.Callbacks;
using Varnex.Utils;

namespace Varnex.Context;

/// <summary>View of the library's one session.</summary>
public class Session : Object
{
    public enum PlayerIdentifierState
    {
        Loaded = 0,
        Reloaded = 1,
        Changed = 2,
    }

    public Session(nint nativeRef) : base(nativeRef)
    {
    }

    /// <summary>With 0 the queued commands go out now; false means they did not.</summary>
    public bool Send(ulong milliseconds) => Native.Varnex_Session_Send(nativeRef, milliseconds);

    public string? GetPlayerIdentifier(bool cache) => Native.Varnex_Session_GetPlayerIdentifier(nativeRef, cache);

    public SessionConnection GetSessionConnection() => new(Native.Varnex_Session_GetSessionConnection(nativeRef));

    public Dispatcher<Callbacks.Native.PlayerIdentifierStateChanged> GetOnPlayerIdentifierStateChangeDispatcher()
        => new((callback, callOnce) => Registry.PlayerIdentifierStateChanged(this, callback, callOnce));
}
