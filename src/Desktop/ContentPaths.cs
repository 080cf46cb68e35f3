namespace Desktop;

/// <summary>Finds the content folder next to the executable or above it (a source checkout).</summary>
public static class ContentPaths
{
    public static string? FindContentRoot()
    {
        string? fromEnv = Environment.GetEnvironmentVariable("FENNICK_CONTENT");
        if (!string.IsNullOrWhiteSpace(fromEnv) && Directory.Exists(fromEnv))
            return Path.GetFullPath(fromEnv);
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            string candidate = Path.Combine(dir.FullName, "content");
            if (Directory.Exists(Path.Combine(candidate, "fonts")))
                return candidate;
        }
        return null;
    }
}
