namespace Engine.Content;

/// <summary>Everything the content system holds for one run (dropped when the engine resets).</summary>
internal sealed class ContentState
{
    public ContentState(string root, string? remoteRoot, string cacheRoot, int bytesPerFrame)
    {
        this.root = root;
        this.remoteRoot = remoteRoot;
        this.cacheRoot = cacheRoot;
        this.bytesPerFrame = Math.Max(1, bytesPerFrame);
        prefabs.assets = assets;
        assets.prefabs = prefabs;
    }

    public readonly string root;
    public readonly string? remoteRoot;
    public readonly string cacheRoot;
    public readonly int bytesPerFrame;
    public readonly AssetDatabase assets = new();
    public readonly PrefabLibrary prefabs = new();
    public readonly List<ContentError> errors = new();

    /// <summary>Installed files loaded lately (never the packs', whose files an update replaces).</summary>
    public readonly KeptFiles keptFiles = new(64);

    /// <summary>Scenes that could not be loaded at all (no file, unreadable, too large, not JSON), in order.</summary>
    public readonly List<ContentError> sceneFailures = new();
    public ContentCatalog catalog = new();

    /// <summary>The pack list in use: the cached remote catalogue's when there is one, else the installed catalogue's.</summary>
    public IReadOnlyList<ContentPack> packs = Array.Empty<ContentPack>();
    public string packCatalogVersion = "";

    public readonly Dictionary<string, string> sceneFiles = new(StringComparer.Ordinal);
    public readonly Dictionary<string, List<ResourceLocation>> locations = new(StringComparer.Ordinal);
    public readonly HashSet<string> mountedPacks = new(StringComparer.Ordinal);

    public readonly Dictionary<(ResourceLocation, Type), LoadOperation> loads = new();
    public readonly Dictionary<string, PackDownloadOperation> downloads = new(StringComparer.Ordinal);
    public readonly Dictionary<SceneObject, HandleLease> instances = new();
    public readonly Dictionary<Scene, HandleLease> sceneLoads = new();

    public string packsCache => Path.Combine(cacheRoot, "packs");

    public ContentPack? FindPack(string name) => packs.FirstOrDefault(p => p.name == name);

    /// <summary>Rebuilds the key and label table from the installed entries and the packs.</summary>
    public void RebuildLocations()
    {
        locations.Clear();
        foreach (var l in catalog.locations) AddLocation(l);
        foreach (var p in packs)
        {
            foreach (var l in p.locations) AddLocation(l);
        }
    }

    private void AddLocation(ResourceLocation location)
    {
        Add(location.PrimaryKey, location);
        foreach (var label in location.Labels)
        {
            if (label != location.PrimaryKey) Add(label, location);
        }
    }

    private void Add(string key, ResourceLocation location)
    {
        if (!locations.TryGetValue(key, out var list)) locations[key] = list = new List<ResourceLocation>();
        list.Add(location);
    }

    /// <summary>The file behind a location, or null when it lies outside its root or its pack is not on the device.</summary>
    public string? PathOf(ResourceLocation location)
    {
        if (location.Pack is null) return Confined(root, location.InternalId);
        if (!mountedPacks.Contains(location.Pack)) return null;
        return Confined(Path.Combine(packsCache, location.Pack), location.InternalId);
    }

    private static string? Confined(string folder, string relative)
    {
        var path = ContentPaths.CombineLexically(folder, relative);
        if (path is null || ContentPaths.StaysInside(folder, path)) return path;
        Log.Error($"ContentState.PathOf: \"{relative}\" leads outside the content folder through a symbolic link; refused");
        return null;
    }
}
