using Varnex.Context;
using Varnex.Utils;

namespace Varnex.Modules;

/// <summary>A module of items of class <typeparamref name="T"/>, reached through its item factory.</summary>
public class FactoryDataModule<T>(nint nativeRef) : BaseModule(nativeRef) where T : BaseData
{
    public Factory<T> GetFactory() => new(Native.Varnex_FactoryDataModule_GetFactory(nativeRef));
}
