/*
 * Base for assets that each report a .NET type through GetSystemType.
 */
using Engine;

namespace Fennick.Configs;

public abstract class BaseType : ConfigAsset
{
    public abstract Type GetSystemType();
}
