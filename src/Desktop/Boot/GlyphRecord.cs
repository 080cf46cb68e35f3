using System.Globalization;
using System.Text;

namespace Desktop.Boot;

/// <summary>
/// The glyph atlases a start drew while it came up, kept in the cache folder (one file per player and window size, since
/// the atlases' pixel heights follow the window), so the next start can rasterise them on worker threads before the
/// menu asks for them. A line per atlas: the font file relative to the content folder or to the program's (where the
/// default font is found), the pixel height, and the code points it holds beyond the base set. Lines that do not read
/// are logged and left out.
/// </summary>
public static class GlyphRecord
{
    public const string Header = "glyph atlases 1";
    public const int MaxEntries = 64;
    public const int MaxExtra = 512;
    public const int MinHeight = 4;
    public const int MaxHeight = 256;

    /// <summary>The folders a recorded font may lie in.</summary>
    public enum Root
    {
        content,
        program,
    }

    public sealed record Entry(Root root, string file, int height, int[] extra);

    public static string FileName(string? player, int width, int height) =>
        string.Create(CultureInfo.InvariantCulture, $"startup-glyphs{(player == null ? "" : "-" + player)}-{width}x{height}.txt");

    public static string Format(IEnumerable<Entry> entries)
    {
        var text = new StringBuilder(Header).Append('\n');
        foreach (var e in entries.Take(MaxEntries))
        {
            text.Append(e.root.ToString()).Append('\t').Append(e.file.Replace('\\', '/')).Append('\t').Append(e.height.ToString(CultureInfo.InvariantCulture));
            if (e.extra.Length > 0)
            {
                text.Append('\t').AppendJoin(',', e.extra.Take(MaxExtra).Select(c => c.ToString(CultureInfo.InvariantCulture)));
            }
            text.Append('\n');
        }
        return text.ToString();
    }

    /// <summary>The entries of a record's text; lines that do not read are logged and left out, a wrong header gives none.</summary>
    public static List<Entry> Parse(string text, string source)
    {
        var entries = new List<Entry>();
        var lines = text.Split('\n');
        if (lines.Length == 0 || lines[0].TrimEnd('\r') != Header)
        {
            Engine.Log.Warning($"GlyphRecord: {source} is not a glyph record of this version; nothing is prepared");
            return entries;
        }
        for (var i = 1; i < lines.Length; i++)
        {
            var line = lines[i].TrimEnd('\r');
            if (line.Length == 0)
            {
                continue;
            }
            if (entries.Count == MaxEntries)
            {
                Engine.Log.Warning($"GlyphRecord: {source} holds more than {MaxEntries} atlases; the rest are left out");
                break;
            }
            if (ParseLine(line) is { } entry)
            {
                entries.Add(entry);
            }
            else
            {
                Engine.Log.Warning($"GlyphRecord: line {i + 1} of {source} does not read; it is left out");
            }
        }
        return entries;
    }

    private static Entry? ParseLine(string line)
    {
        var parts = line.Split('\t');
        if (parts.Length is < 3 or > 4 || RootOf(parts[0]) is not { } root || !IsRelativeFile(parts[1])
            || !int.TryParse(parts[2], NumberStyles.None, CultureInfo.InvariantCulture, out var height) || height is < MinHeight or > MaxHeight)
        {
            return null;
        }
        var extra = Array.Empty<int>();
        if (parts.Length == 4)
        {
            var items = parts[3].Split(',');
            if (items.Length > MaxExtra)
            {
                return null;
            }
            extra = new int[items.Length];
            for (var k = 0; k < items.Length; k++)
            {
                if (!int.TryParse(items[k], NumberStyles.None, CultureInfo.InvariantCulture, out extra[k]) || extra[k] is < 0x20 or > 0x10FFFF)
                {
                    return null;
                }
            }
        }
        return new Entry(root, parts[1], height, extra);
    }

    private static Root? RootOf(string name) => name switch
    {
        nameof(Root.content) => Root.content,
        nameof(Root.program) => Root.program,
        _ => null,
    };

    // a path below its folder: relative, no way up, no empty or odd segments
    private static bool IsRelativeFile(string file)
    {
        if (file.Length is 0 or > 260 || file.IndexOfAny(Path.GetInvalidPathChars()) >= 0 || file.Contains('\\') || Path.IsPathRooted(file))
        {
            return false;
        }
        foreach (var segment in file.Split('/'))
        {
            if (segment.Length == 0 || segment == "." || segment == ".." || segment.IndexOfAny(Path.GetInvalidFileNameChars()) >= 0)
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>The entry's font file; none when it lies outside its folder or is not there.</summary>
    public static string? Resolve(string contentRoot, string programFolder, Entry entry)
    {
        var root = Path.GetFullPath(entry.root == Root.content ? contentRoot : programFolder);
        var full = Path.GetFullPath(Path.Combine(root, entry.file));
        if (!full.StartsWith(Path.TrimEndingDirectorySeparator(root) + Path.DirectorySeparatorChar, StringComparison.Ordinal) || !File.Exists(full))
        {
            return null;
        }
        return full;
    }

    /// <summary>The font file as a record names it: relative to the content folder, else to the program's; none for a file outside both.</summary>
    public static (Root root, string file)? Relative(string contentRoot, string programFolder, string path)
    {
        foreach (var (root, folder) in new[] { (Root.content, contentRoot), (Root.program, programFolder) })
        {
            var relative = Path.GetRelativePath(Path.GetFullPath(folder), Path.GetFullPath(path)).Replace(Path.DirectorySeparatorChar, '/');
            if (IsRelativeFile(relative))
            {
                return (root, relative);
            }
        }
        return null;
    }

    /// <summary>Reads the record at <paramref name="path"/>; none when there is none yet or it cannot be read (logged).</summary>
    public static List<Entry> Read(string path)
    {
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists)
            {
                return new List<Entry>();
            }
            // a record is a few lines; a big file is not one
            if (info.Length > 256 * 1024)
            {
                Engine.Log.Warning($"GlyphRecord: {path} is too big to be a glyph record; nothing is prepared");
                return new List<Entry>();
            }
            return Parse(File.ReadAllText(path), path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Engine.Log.Warning($"GlyphRecord: {path} cannot be read ({e.Message}); nothing is prepared");
            return new List<Entry>();
        }
    }

    /// <summary>Writes the record whole or not at all (another window may read it meanwhile); a failure is logged.</summary>
    public static void Write(string path, IEnumerable<Entry> entries)
    {
        var temp = $"{path}.{Guid.NewGuid():N}.tmp";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllText(temp, Format(entries));
            File.Move(temp, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Engine.Log.Warning($"GlyphRecord: {path} cannot be written ({e.Message}); the next start makes its atlases as it draws");
            try
            {
                File.Delete(temp);
            }
            catch (Exception again) when (again is IOException or UnauthorizedAccessException)
            {
            }
        }
    }
}
