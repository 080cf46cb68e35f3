namespace Varnex.Subscriptions;

/// <summary>A subscription instance the library made; owned and released by the game.</summary>
public class SubscriptionInstance : Object
{
    public SubscriptionInstance(nint nativeRef) : base(nativeRef)
    {
    }

    ~SubscriptionInstance() => Finalizing.Quietly(ReleaseInstance);

    public virtual void Release() => ReleaseInstance();

    // A derived instance releases through its own entry point first, so this then passes 0.
    private void ReleaseInstance() => Native.Varnex_SubscriptionInstance_Release(Interlocked.Exchange(ref nativeRef, 0));
}
