namespace Varnex.Subscriptions;

/// <summary>A library subscription factory bound to one channel; never released.</summary>
public class BaseSubscription : Object
{
    public BaseSubscription(nint nativeRef) : base(nativeRef)
    {
    }

    public BaseSubscription(string? channel) : base(Native.Varnex_BaseSubscription_BaseSubscription(channel))
    {
    }

    public string? GetChannel() => Native.Varnex_BaseSubscription_GetChannel(nativeRef);
}
