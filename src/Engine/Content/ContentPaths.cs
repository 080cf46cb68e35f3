namespace Engine.Content;

/// <summary>Path helpers that keep content files inside their root.</summary>
internal static class ContentPaths
{
    /// <summary>The path of <paramref name="path"/> below <paramref name="root"/>, with forward slashes.</summary>
    public static string Relative(string root, string path) => Path.GetRelativePath(root, path).Replace('\\', '/');

    /// <summary>
    /// Joins a relative path from a catalogue or content file to its root; null when the path is rooted,
    /// climbs out of the root or is empty, so content can never name a file elsewhere on the disk.
    /// </summary>
    public static string? Combine(string root, string relative)
    {
        if (string.IsNullOrWhiteSpace(relative) || Path.IsPathRooted(relative) || relative.Contains('\0')) return null;
        foreach (var part in relative.Split('/', '\\'))
        {
            if (part == "..") return null;
        }
        var fullRoot = Path.GetFullPath(root);
        var full = Path.GetFullPath(Path.Combine(fullRoot, relative));
        var prefix = fullRoot.EndsWith(Path.DirectorySeparatorChar) ? fullRoot : fullRoot + Path.DirectorySeparatorChar;
        return full.StartsWith(prefix, StringComparison.Ordinal) ? full : null;
    }
}
