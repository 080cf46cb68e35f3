/*
 * Builds a throwaway copy of the repository's content under the temp folder and adds the large
 * pack's generated data file. MakeContent copies first and generates second, so a terrain.bin
 * brought along by the copy is overwritten.
 */
using Engine.Content;

namespace Game.Tests.Data.Downloads;

/// <summary>A copy of the repository's content whose large pack gets its generated data (over 5 MB, never committed).</summary>
internal static class RemotePacks
{
    public const int LargePackBytes = 5 * 1024 * 1024 + 4321;

    public static string MakeContent()
    {
        var root = Path.Combine(Path.GetTempPath(), "fennick-packs-" + Guid.NewGuid().ToString("N"));
        Copy(ContentRoot.Find()!, root);
        EnsureLargePack(root);
        return root;
    }

    public static void EnsureLargePack(string contentRoot)
    {
        var data = Path.Combine(contentRoot, "remote", "hd", "data");
        Directory.CreateDirectory(data);
        var blob = new byte[LargePackBytes];
        // The fixed seed repeats the same bytes on each call, so two generated packs can be
        // compared or hashed alike.
        new Random(5).NextBytes(blob);
        File.WriteAllBytes(Path.Combine(data, "terrain.bin"), blob);
    }

    private static void Copy(string from, string to)
    {
        foreach (var dir in Directory.EnumerateDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
        // Needed when the source has no subfolders: the loop above then creates nothing, and
        // File.Copy does not create a missing target folder.
        Directory.CreateDirectory(to);
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(file, Path.Combine(to, Path.GetRelativePath(from, file)), true);
    }
}
