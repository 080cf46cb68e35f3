namespace Engine.Content;

/// <summary>
/// The remote side of the content: a local folder that serves the packs and the remote catalogue
/// (<c>catalog.json</c> with its <c>catalog.version</c>). Tests switch the connection off and fake a full disk here.
/// </summary>
public static class RemoteContent
{
    public const string CatalogId = "remote";
    public const string VersionFile = "catalog.version";

    /// <summary>When set, downloads and catalogue checks fail as if the device had no connection.</summary>
    public static bool offline { get; set; }

    /// <summary>When set, the free disk space reported instead of the real one (a full disk for tests).</summary>
    public static long? availableSpaceOverride { get; set; }

    /// <summary>Free bytes on the disk that holds the content cache.</summary>
    public static long GetAvailableDiskSpace()
    {
        if (availableSpaceOverride is { } v) return v;
        var folder = ContentSystem.isInitialized ? ContentSystem.State.cacheRoot : Application.persistentDataPath;
        try
        {
            Directory.CreateDirectory(folder);
            return new DriveInfo(Path.GetPathRoot(Path.GetFullPath(folder))!).AvailableFreeSpace;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            Log.Warning($"RemoteContent.GetAvailableDiskSpace: {e.Message}");
            return long.MaxValue;
        }
    }

    /// <summary>The packs listed by the catalogue in use.</summary>
    public static IReadOnlyList<ContentPack> packs => ContentSystem.State.packs;

    /// <summary>True when the pack's current version is in the user's cache.</summary>
    public static bool IsDownloaded(string packName)
    {
        var state = ContentSystem.State;
        return state.FindPack(packName) is { } pack && ContentSystem.IsPackCached(state, pack);
    }

    /// <summary>Deletes every downloaded pack and the cached catalogue (the packs already mounted stay loaded until the next initialisation).</summary>
    public static void ClearCache()
    {
        var state = ContentSystem.State;
        if (Directory.Exists(state.cacheRoot)) Directory.Delete(state.cacheRoot, true);
    }

    /// <summary>Resets the test switches.</summary>
    public static void ResetSwitches()
    {
        offline = false;
        availableSpaceOverride = null;
    }

    internal static string? RemoteFolder(ContentState state, ContentPack pack) =>
        state.remoteRoot is null ? null : ContentPaths.Combine(state.remoteRoot, pack.path);

    /// <summary>The bytes of the pack on the remote side (0 when the remote side does not hold it).</summary>
    internal static long RemoteSize(ContentState state, ContentPack pack)
    {
        var folder = RemoteFolder(state, pack);
        if (folder is null || !Directory.Exists(folder)) return 0;
        try
        {
            return ContentPaths.Files(state.remoteRoot!, folder, "*", true, null)
                .Where(f => Path.GetFileName(f) != ContentSystem.PackVersionFile)
                .Sum(f => new FileInfo(f).Length);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"RemoteContent.RemoteSize: {pack.name}: {e.Message}");
            return 0;
        }
    }

    /// <summary>The packs the locations live in, with the packs they depend on, that are not in the cache yet.</summary>
    internal static List<ContentPack> MissingPacks(ContentState state, IEnumerable<ResourceLocation> locations)
    {
        var result = new List<ContentPack>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var l in locations)
        {
            if (l.Pack is not null) Visit(state, l.Pack, seen, result);
        }
        return result;
    }

    private static void Visit(ContentState state, string name, HashSet<string> seen, List<ContentPack> result)
    {
        if (!seen.Add(name) || state.FindPack(name) is not { } pack) return;
        foreach (var dep in pack.dependencies) Visit(state, dep, seen, result);
        if (!ContentSystem.IsPackCached(state, pack)) result.Add(pack);
    }

    internal static string? ReadRemoteVersion(ContentState state)
    {
        if (state.remoteRoot is null) return null;
        var path = Path.Combine(state.remoteRoot, VersionFile);
        return File.Exists(path) ? File.ReadAllText(path).Trim() : null;
    }

    /// <summary>Every call that reaches the remote side fails the same way while offline.</summary>
    internal static void RequireConnection(string caller)
    {
        if (offline) throw new RemoteContentException(RemoteFailure.Offline, $"{caller}: no connection to the remote content");
    }

    /// <summary>Replaces the pack list with the remote catalogue and keeps a copy in the cache.</summary>
    internal static CatalogLocator UpdateCatalog(ContentState state)
    {
        RequireConnection("UpdateCatalogs");
        var remote = state.remoteRoot is null ? null : Path.Combine(state.remoteRoot, ContentRoot.CatalogFile);
        if (remote is null || !File.Exists(remote))
            throw new RemoteContentException(RemoteFailure.Missing, "UpdateCatalogs: the remote side has no catalogue");
        var text = File.ReadAllText(remote);
        var errors = new List<ContentError>();
        var catalog = ContentCatalog.Parse(text, "remote/" + ContentRoot.CatalogFile, errors);
        if (errors.Count > 0)
        {
            ContentSystem.Report(state, errors, "RemoteContent.UpdateCatalog");
            throw new RemoteContentException(RemoteFailure.ReadWrite, "UpdateCatalogs: the remote catalogue is broken; the current one stays");
        }
        var version = ReadRemoteVersion(state);
        Directory.CreateDirectory(state.cacheRoot);
        var target = Path.Combine(state.cacheRoot, ContentRoot.CatalogFile);
        var temp = target + ".tmp";
        File.WriteAllText(temp, text);
        File.Move(temp, target, true);
        File.WriteAllText(Path.Combine(state.cacheRoot, VersionFile), version ?? catalog.version);
        state.packs = catalog.packs;
        state.packCatalogVersion = version ?? catalog.version;
        state.RebuildLocations();
        var mountErrors = new List<ContentError>();
        foreach (var pack in state.packs)
        {
            if (ContentSystem.IsPackCached(state, pack)) ContentSystem.Mount(state, pack, mountErrors);
        }
        ContentSystem.Report(state, mountErrors, "RemoteContent.UpdateCatalog");
        return new CatalogLocator(CatalogId, remote);
    }
}

/// <summary>A catalogue that was brought up to date.</summary>
public sealed record CatalogLocator(string Id, string Location);
