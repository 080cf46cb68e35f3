using Varnex.Callbacks;
using Varnex.Context;

namespace Varnex.Utils;

/// <summary>A module's item factory: item events and look-up by identifier.</summary>
public class Factory<T>(nint nativeRef) : RefHolder(nativeRef) where T : BaseData
{
    /// <summary>A plain view of the item; the caller wraps its handle in the item class.</summary>
    public BaseData Get(string? identifier) => new(Native.Varnex_BaseData_Get(nativeRef, identifier));

    public Dispatcher<Callbacks.Native.ItemCreated> GetOnCreateDispatcher()
        => new((callback, callOnce) => Registry.ItemCreated(this, callback, callOnce));

    public Dispatcher<Callbacks.Native.ItemUpdated> GetOnUpdateDispatcher()
        => new((callback, callOnce) => Registry.ItemUpdated(this, callback, callOnce));

    public Dispatcher<Callbacks.Native.ItemRemoved> GetOnRemoveDispatcher()
        => new((callback, callOnce) => Registry.ItemRemoved(this, callback, callOnce));
}
