/*
 * Ties three data modules to their item classes, while the warning module offers a dispatcher
 * instead of a factory.
 */
using Varnex.Callbacks;
using Varnex.Utils;

namespace Varnex.Modules;

public class Leaderboard(nint nativeRef) : FactoryDataModule<Context.Leaderboard>(nativeRef);

public class Offer(nint nativeRef) : FactoryDataModule<Context.Offer>(nativeRef);

public class Reward(nint nativeRef) : FactoryDataModule<Context.Reward>(nativeRef);

/// <summary>The warning module: no items, a stream of warnings.</summary>
public class Warning(nint nativeRef) : BaseModule(nativeRef)
{
    /// <summary>
    /// Registers nothing by itself; the lambda captures this module and runs at each Register call.
    /// </summary>
    public Dispatcher<Callbacks.Native.OnWarning> GetOnWarningDispatcher()
        => new((callback, callOnce) => Registry.OnWarning(this, callback, callOnce));
}
