namespace Engine.Content;

/// <summary>Finds the <c>content</c> folder: the <c>FENNICK_CONTENT</c> variable, else the nearest folder named <c>content</c> holding a <c>catalog.json</c> upward from the executable.</summary>
public static class ContentRoot
{
    public const string EnvironmentVariable = "FENNICK_CONTENT";

    /// <summary>
    /// The largest content file the loader reads whole (a scene, a prefab, an asset file, a catalogue, an image, a
    /// sound, a font): a larger one is a content error, since parsing it would take many times its size in memory.
    /// </summary>
    public const long MaxFileBytes = 64L * 1024 * 1024;
    public const string CatalogFile = "catalog.json";

    /// <summary>The content folder, or null when none is found.</summary>
    public static string? Find() => Find(AppContext.BaseDirectory, Environment.GetEnvironmentVariable(EnvironmentVariable));

    internal static string? Find(string start, string? overridePath)
    {
        if (!string.IsNullOrWhiteSpace(overridePath))
        {
            if (File.Exists(Path.Combine(overridePath, CatalogFile))) return Path.GetFullPath(overridePath);
            Log.Error($"ContentRoot.Find: {EnvironmentVariable}=\"{overridePath}\" holds no {CatalogFile}");
            return null;
        }
        for (var dir = new DirectoryInfo(start); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "content");
            if (File.Exists(Path.Combine(candidate, CatalogFile))) return candidate;
        }
        return null;
    }
}
