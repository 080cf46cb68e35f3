namespace Engine.Content;

/// <summary>Where the content of one catalogue entry lives.</summary>
public sealed class ResourceLocation
{
    internal ResourceLocation(string primaryKey, ContentKind kind, string internalId, string? pack, IReadOnlyList<string> labels)
    {
        PrimaryKey = primaryKey;
        Kind = kind;
        InternalId = internalId;
        Pack = pack;
        Labels = labels;
    }

    /// <summary>The entry's key.</summary>
    public string PrimaryKey { get; }

    public ContentKind Kind { get; }

    /// <summary>The asset name for assets, else the file path relative to the content root (or to the pack).</summary>
    public string InternalId { get; }

    /// <summary>The content pack that holds the entry, or null for content installed with the game.</summary>
    public string? Pack { get; }

    public IReadOnlyList<string> Labels { get; }

    /// <summary>The type a load of this location gives.</summary>
    public Type ResourceType => Kind switch
    {
        ContentKind.Asset => typeof(ConfigAsset),
        ContentKind.Prefab => typeof(SceneObject),
        ContentKind.Scene => typeof(SceneInstance),
        _ => ContentProviders.ResultTypeOf(Kind),
    };

    public override string ToString() => Pack is null ? $"{PrimaryKey} ({Kind} {InternalId})" : $"{PrimaryKey} ({Kind} {Pack}:{InternalId})";
}
