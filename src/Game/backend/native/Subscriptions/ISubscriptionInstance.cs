using System.Runtime.InteropServices;
using Fennick.Backend;
using Varnex.Binding;
using Varnex.Callbacks;

namespace Varnex.Subscriptions;

/// <summary>
/// A subscription instance the game implements: the library delivers its channel's events as JSON to
/// <see cref="OnEvent"/>, naming the instance by its number in <see cref="Instances"/>. It owns the library instance.
/// The instance table holds it weakly, so its owner keeps it alive until <see cref="Release"/>.
/// </summary>
public abstract unsafe class ISubscriptionInstance : Object
{
    protected nint ptr;

    protected ISubscriptionInstance(string? channel) : base(0)
    {
        ptr = Instances.Alloc(this);
        try
        {
            nativeRef = Native.Varnex_SubscriptionInstance_SubscriptionInstance(ptr, &SOnEvent, channel);
        }
        catch
        {
            Instances.Release(ptr);
            ptr = 0;
            throw;
        }
    }

    ~ISubscriptionInstance() => Finalizing.Quietly(Release);

    /// <summary>The number the library names this instance by; 0 once released.</summary>
    public nint Reference => ptr;

    /// <summary>Sends the subscription's arguments, written by the backend's one JSON rule.</summary>
    public void Update(object? arguments) => Native.Varnex_SubscriptionInstance_Update(nativeRef, BackendJson.Serialize(arguments));

    public string? GetChannel() => Native.Varnex_SubscriptionInstance_GetChannel(nativeRef);

    /// <summary>Ends the library instance; later events for this instance's number are dropped.</summary>
    public void Release()
    {
        Native.Varnex_SubscriptionInstance_Release(Interlocked.Exchange(ref nativeRef, 0));
        Instances.Release(Interlocked.Exchange(ref ptr, 0));
    }

    /// <summary>One event of the channel, on the pump thread.</summary>
    public abstract void OnEvent(string? data);

    /// <summary>
    /// Called by the library for every event of every instance. An event for an instance that was released or
    /// collected is dropped; nothing a handler throws may reach the library.
    /// </summary>
    [UnmanagedCallersOnly]
    public static void SOnEvent(nint reference, byte* data)
    {
        try
        {
            if (Instances.TryGet<ISubscriptionInstance>(reference, out var instance))
            {
                instance.OnEvent(Utf8Text.Read(data));
            }
        }
        catch (Exception e)
        {
            try
            {
                BackendLog.Exception($"{nameof(ISubscriptionInstance)}.{nameof(SOnEvent)}", e);
            }
            catch
            {
                // The log itself failed; there is nowhere left to report it.
            }
        }
    }
}
