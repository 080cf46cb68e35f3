using Engine;

namespace Fennick.Configs;

/// <summary>Base of the identity-only type assets (tabs, match and mode types, locations, character states).</summary>
public class CustomConfigAsset : ConfigAsset
{
    public virtual int CompareTo(object? obj) => ReferenceEquals(obj, this) ? 0 : 1;
}
