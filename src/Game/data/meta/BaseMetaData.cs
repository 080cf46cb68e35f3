using Engine;

namespace Fennick.Configs;

/// <summary>Anything that maps an enumeration value to a configuration value.</summary>
public class BaseMetaData : ConfigAsset
{
    public virtual Value? Get(EnumValue enumValue) => null;
}
