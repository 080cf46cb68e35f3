namespace Engine.Content;

/// <summary>
/// The content system: finds the content folder, reads the catalogue, loads every asset, registers prefabs and scenes,
/// mounts the packs already downloaded, and runs content operations once per frame from the engine's frame loop.
/// </summary>
public static class ContentSystem
{
    internal const string PackVersionFile = ".pack-version";
    private static ContentState? s_State;
    private static bool s_Hooked;

    public static bool isInitialized => s_State is not null;

    /// <summary>The content folder in use.</summary>
    public static string root => State.root;

    public static AssetDatabase assets => State.assets;

    /// <summary>The installed catalogue.</summary>
    public static ContentCatalog catalog => State.catalog;

    /// <summary>The problems met while loading, each already logged.</summary>
    public static IReadOnlyList<ContentError> errors => State.errors;

    /// <summary>Every scene load that failed before its objects were made: the file and why, in the order they failed.</summary>
    public static IReadOnlyList<ContentError> sceneFailures => s_State?.sceneFailures ?? (IReadOnlyList<ContentError>)Array.Empty<ContentError>();

    /// <summary>The names of the scenes that can be loaded by name.</summary>
    public static IEnumerable<string> sceneNames => State.sceneFiles.Keys;

    /// <summary>The names of the prefabs.</summary>
    public static IEnumerable<string> prefabNames => State.prefabs.names;

    internal static ContentState State => s_State ?? throw new InvalidOperationException("ContentSystem.Initialize has not run");

    internal static ContentState? TryState(string caller)
    {
        if (s_State is null) Log.Error($"{caller}: the content system is not initialised");
        return s_State;
    }

    /// <summary>Loads the content (replacing what was loaded before); the errors are logged and returned.</summary>
    public static IReadOnlyList<ContentError> Initialize(ContentOptions? options = null)
    {
        options ??= new ContentOptions();
        Shutdown();
        HookFrameLoop();
        var root = options.root ?? ContentRoot.Find();
        if (root is null || !File.Exists(Path.Combine(root, ContentRoot.CatalogFile)))
        {
            var error = new ContentError(root ?? "content", "", "", $"no content folder with a {ContentRoot.CatalogFile} was found");
            Log.Error($"ContentSystem.Initialize: {error}");
            return new[] { error };
        }
        root = Path.GetFullPath(root);
        var errors = new List<ContentError>();
        var catalog = ReadCatalog(Path.Combine(root, ContentRoot.CatalogFile), ContentRoot.CatalogFile, errors) ?? new ContentCatalog();
        string? remote = options.remoteRoot;
        if (remote is null && catalog.remotePath is not null) remote = ContentPaths.Combine(root, catalog.remotePath);
        var cache = options.cacheRoot ?? Path.Combine(Application.persistentDataPath, "content-cache");
        var state = new ContentState(root, remote is null ? null : Path.GetFullPath(remote), Path.GetFullPath(cache), options.downloadBytesPerFrame)
        {
            catalog = catalog,
        };
        s_State = state;

        var cachedCatalog = Path.Combine(state.cacheRoot, ContentRoot.CatalogFile);
        var updated = File.Exists(cachedCatalog) ? ReadCatalog(cachedCatalog, "cache/" + ContentRoot.CatalogFile, errors) : null;
        state.packs = updated?.packs ?? catalog.packs;
        var cachedVersion = Path.Combine(state.cacheRoot, RemoteContent.VersionFile);
        state.packCatalogVersion = updated is null ? catalog.version
            : File.Exists(cachedVersion) ? File.ReadAllText(cachedVersion).Trim() : updated.version;

        // prefabs are named first, so assets can hold prefab templates
        state.prefabs.AddFolder(Path.Combine(root, "prefabs"), root);
        errors.AddRange(state.assets.LoadFolder(Path.Combine(root, "assets"), root));
        errors.AddRange(state.prefabs.errors);
        state.prefabs.errors.Clear();
        AddScenes(state, Path.Combine(root, "scenes"), root, errors);
        foreach (var pack in state.packs)
        {
            if (IsPackCached(state, pack)) Mount(state, pack, errors);
        }
        state.RebuildLocations();
        Report(state, errors, "ContentSystem.Initialize");
        return state.errors;
    }

    /// <summary>Drops all loaded content, running operations and templates.</summary>
    public static void Shutdown()
    {
        ContentScheduler.Reset();
        s_State?.prefabs.Clear();
        s_State = null;
    }

    private static void HookFrameLoop()
    {
        if (s_Hooked) return;
        s_Hooked = true;
        EngineHost.earlyUpdate += Update;
        EngineHost.resetting += Shutdown;
    }

    /// <summary>One frame of content work; the engine host calls it before the frame's <c>Start</c>s.</summary>
    internal static void Update()
    {
        if (s_State is not { } state) return;
        ContentScheduler.Update();
        if (state.instances.Count > 0) ContentKeys.ReleaseDestroyedInstances(state);
        if (state.prefabs.errors.Count > 0) Report(state, state.prefabs.errors, "PrefabLibrary.TryGetByPath");
    }

    internal static void Report(ContentState state, List<ContentError> errors, string caller)
    {
        foreach (var e in errors)
        {
            state.errors.Add(e);
            Log.Error($"{caller}: {e}");
        }
        errors.Clear();
    }

    private static ContentCatalog? ReadCatalog(string path, string display, List<ContentError> errors)
    {
        try
        {
            return ContentCatalog.Parse(ContentPaths.ReadText(path), display, errors);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            errors.Add(new ContentError(display, "", "", "cannot read: " + e.Message));
            return null;
        }
    }

    private static void AddScenes(ContentState state, string folder, string displayRoot, List<ContentError> errors)
    {
        foreach (var path in ContentPaths.Files(displayRoot, folder, "*.json", false, p => errors.Add(ContentError.LinkOut(displayRoot, p))))
        {
            var name = Path.GetFileNameWithoutExtension(path);
            if (state.sceneFiles.ContainsKey(name))
            {
                errors.Add(new ContentError(ContentPaths.Relative(displayRoot, path), name, "", "duplicate scene name"));
                continue;
            }
            state.sceneFiles[name] = Path.GetFullPath(path);
        }
    }

    internal static string PackFolder(ContentState state, ContentPack pack) => Path.Combine(state.packsCache, pack.name);

    internal static bool IsPackCached(ContentState state, ContentPack pack)
    {
        var marker = Path.Combine(PackFolder(state, pack), PackVersionFile);
        try
        {
            return File.Exists(marker) && File.ReadAllText(marker) == pack.version;
        }
        catch (IOException)
        {
            return false;
        }
    }

    /// <summary>Makes a downloaded pack's assets, prefabs and scenes available.</summary>
    internal static void Mount(ContentState state, ContentPack pack, List<ContentError> errors)
    {
        if (!state.mountedPacks.Add(pack.name)) return;
        var folder = PackFolder(state, pack);
        state.prefabs.AddFolder(Path.Combine(folder, "prefabs"), state.packsCache);
        errors.AddRange(state.assets.LoadFolder(Path.Combine(folder, "assets"), state.packsCache));
        AddScenes(state, Path.Combine(folder, "scenes"), state.packsCache, errors);
    }
}
