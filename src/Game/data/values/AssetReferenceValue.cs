namespace Fennick.Configs;

/// <summary>A value whose text is the key of a loadable asset.</summary>
[Serializable]
public class AssetReferenceValue : DynamicValue<string> { }
