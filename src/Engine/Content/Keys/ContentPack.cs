namespace Engine.Content;

/// <summary>A downloadable content pack: a folder of the remote side, copied whole into the user's cache.</summary>
public sealed class ContentPack
{
    internal ContentPack(string name, string version, string path, IReadOnlyList<string> dependencies)
    {
        this.name = name;
        this.version = version;
        this.path = path;
        this.dependencies = dependencies;
    }

    public string name { get; }

    /// <summary>A cached copy of another version is downloaded again.</summary>
    public string version { get; }

    /// <summary>The pack's folder relative to the remote root.</summary>
    public string path { get; }

    /// <summary>Packs that must be downloaded with this one.</summary>
    public IReadOnlyList<string> dependencies { get; }

    internal readonly List<ResourceLocation> locations = new();

    public IReadOnlyList<ResourceLocation> entries => locations;
}
