using Engine.Content;

namespace Game.Tests.Menu.Content;

/// <summary>A copy of the repository's content under a test's own folder, to be broken on purpose.</summary>
internal static class ContentCopy
{
    /// <summary>Copies every content file to <paramref name="temp"/>/content and returns that folder.</summary>
    public static string Of(string temp)
    {
        var source = ContentRoot.Find()!;
        var copy = Path.Combine(temp, "content");
        foreach (var file in Directory.EnumerateFiles(source, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(copy, Path.GetRelativePath(source, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
        return copy;
    }
}
