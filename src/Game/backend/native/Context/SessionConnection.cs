namespace Varnex.Context;

public class SessionConnection : Object
{
    public SessionConnection(nint nativeRef) : base(nativeRef)
    {
    }

    /// <summary>Milliseconds within which another player's last activity counts as online.</summary>
    public ulong GetRefreshPeriod() => Native.Varnex_SessionConnection_GetRefreshPeriod(nativeRef);
}
