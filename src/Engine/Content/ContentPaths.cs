namespace Engine.Content;

/// <summary>Path helpers that keep content files inside their root, symbolic links included.</summary>
internal static class ContentPaths
{
    private const int MaxLinkHops = 40;

    public const long MaxFileBytes = ContentRoot.MaxFileBytes;

    /// <summary>The text of a content file; <see cref="IOException"/> for one over <see cref="MaxFileBytes"/>.</summary>
    public static string ReadText(string path)
    {
        CheckSize(path);
        return File.ReadAllText(path);
    }

    /// <summary>The bytes of a content file; <see cref="IOException"/> for one over <see cref="MaxFileBytes"/>.</summary>
    public static byte[] ReadBytes(string path)
    {
        CheckSize(path);
        return File.ReadAllBytes(path);
    }

    private static void CheckSize(string path)
    {
        long length = new FileInfo(path).Length;
        if (length > MaxFileBytes)
            throw new IOException(string.Create(System.Globalization.CultureInfo.InvariantCulture,
                $"the file is {length:N0} bytes, over the {MaxFileBytes:N0}-byte limit of a content file"));
    }

    /// <summary>The path of <paramref name="path"/> below <paramref name="root"/>, with forward slashes.</summary>
    public static string Relative(string root, string path) => Path.GetRelativePath(root, path).Replace('\\', '/');

    /// <summary>
    /// Joins a relative path from a catalogue or content file to its root; null when the path is rooted, climbs out of the
    /// root, is empty, or leads out of the root through a symbolic link, so content can never name a file elsewhere on the disk.
    /// </summary>
    public static string? Combine(string root, string relative)
    {
        var full = CombineLexically(root, relative);
        return full is not null && StaysInside(root, full) ? full : null;
    }

    /// <summary>Like <see cref="Combine"/> but ignoring links: for files about to be written in a folder of our own.</summary>
    public static string? CombineLexically(string root, string relative)
    {
        if (string.IsNullOrWhiteSpace(relative) || Path.IsPathRooted(relative) || relative.Contains('\0')) return null;
        foreach (var part in relative.Split('/', '\\'))
        {
            if (part == "..") return null;
        }
        var fullRoot = Path.GetFullPath(root);
        var full = Path.GetFullPath(Path.Combine(fullRoot, relative));
        return IsBelow(fullRoot, full) ? full : null;
    }

    /// <summary>True when <paramref name="path"/>, with every link on it followed, lies inside <paramref name="root"/> (its links followed too).</summary>
    public static bool StaysInside(string root, string path)
    {
        var realRoot = Resolve(root);
        var real = Resolve(path);
        return realRoot is not null && real is not null && (real == realRoot || IsBelow(realRoot, real));
    }

    /// <summary>
    /// The files matching <paramref name="pattern"/> below <paramref name="folder"/> whose real place lies inside
    /// <paramref name="root"/>; each file or folder whose link leads out is passed to <paramref name="refused"/> and skipped.
    /// </summary>
    public static List<string> Files(string root, string folder, string pattern, bool recursive, Action<string>? refused)
    {
        var found = new List<string>();
        if (!Directory.Exists(folder)) return found;
        var visited = new HashSet<string>(StringComparer.Ordinal);
        if (!StaysInside(root, folder))
        {
            refused?.Invoke(folder);
            return found;
        }
        Walk(root, folder, pattern, recursive, refused, found, visited);
        found.Sort(StringComparer.Ordinal);
        return found;
    }

    private static void Walk(string root, string folder, string pattern, bool recursive, Action<string>? refused, List<string> found, HashSet<string> visited)
    {
        // a link back up the tree would walk forever: the folders being walked are skipped
        if (Resolve(folder) is not { } real || !visited.Add(real)) return;
        try
        {
            WalkFolder(root, folder, pattern, recursive, refused, found, visited);
        }
        finally
        {
            visited.Remove(real);
        }
    }

    private static void WalkFolder(string root, string folder, string pattern, bool recursive, Action<string>? refused, List<string> found, HashSet<string> visited)
    {
        var options = new EnumerationOptions { RecurseSubdirectories = false, AttributesToSkip = 0, IgnoreInaccessible = true, MatchType = MatchType.Simple };
        foreach (var file in Directory.EnumerateFiles(folder, pattern, options))
        {
            if (StaysInside(root, file)) found.Add(file);
            else refused?.Invoke(file);
        }
        if (!recursive) return;
        foreach (var dir in Directory.EnumerateDirectories(folder, "*", options))
        {
            if (StaysInside(root, dir)) Walk(root, dir, pattern, true, refused, found, visited);
            else refused?.Invoke(dir);
        }
    }

    /// <summary>The absolute path with every symbolic link on it followed; null for a looping or unreadable link.</summary>
    public static string? Resolve(string path)
    {
        var full = Path.GetFullPath(path);
        var hops = 0;
        var current = Path.GetPathRoot(full)!;
        var rest = new LinkedList<string>(Parts(full[current.Length..]));
        while (rest.First is { } first)
        {
            var part = first.Value;
            rest.RemoveFirst();
            if (part == ".") continue;
            if (part == "..")
            {
                current = Path.GetDirectoryName(current) ?? current;
                continue;
            }
            var next = Path.Combine(current, part);
            string? target;
            try
            {
                target = new FileInfo(next).LinkTarget;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return null;
            }
            if (target is null)
            {
                current = next;
                continue;
            }
            if (++hops > MaxLinkHops) return null;
            // the link's target takes its place; a relative one is read from the link's folder
            if (Path.IsPathRooted(target))
            {
                current = Path.GetPathRoot(target)!;
                target = target[current.Length..];
            }
            var parts = Parts(target);
            for (var i = parts.Length - 1; i >= 0; i--) rest.AddFirst(parts[i]);
        }
        return current;
    }

    private static string[] Parts(string path) => path.Split(new[] { '/', Path.DirectorySeparatorChar }, StringSplitOptions.RemoveEmptyEntries);

    private static bool IsBelow(string fullRoot, string full)
    {
        var prefix = fullRoot.EndsWith(Path.DirectorySeparatorChar) ? fullRoot : fullRoot + Path.DirectorySeparatorChar;
        return full.StartsWith(prefix, StringComparison.Ordinal);
    }
}
