namespace Engine.Content;

/// <summary>Where the content system reads and writes; tests point every folder at temporary ones.</summary>
public sealed class ContentOptions
{
    /// <summary>The content folder; by default <see cref="ContentRoot.Find"/>.</summary>
    public string? root { get; set; }

    /// <summary>The folder serving as the remote side; by default the catalogue's <c>remote.path</c> below the content folder.</summary>
    public string? remoteRoot { get; set; }

    /// <summary>The user's cache of downloaded packs and catalogues; by default <c>content-cache</c> in the engine's data folder.</summary>
    public string? cacheRoot { get; set; }

    /// <summary>Bytes a download copies per frame.</summary>
    public int downloadBytesPerFrame { get; set; } = 1 << 20;
}
