/*
 * Gives a test a headless host, a private temp folder and an initialised ContentSystem, and tears
 * them down again on Dispose. The engine, the remote switches and the LifecycleRecorder journal
 * are static state, so the constructor resets journal and switches before Initialize, and Dispose
 * shuts the content system down before it resets the host.
 */
using Engine;
using Engine.Content;

namespace Engine.Tests.Content;

/// <summary>A fresh engine with the fixture content loaded, a temporary cache, and the remote switches reset afterwards.</summary>
internal sealed class ContentTestScope : IDisposable
{
    public static string fixtureRoot => Path.Combine(AppContext.BaseDirectory, "fixtures", "content");

    public ContentTestScope(string? root = null, string? remoteRoot = null, int bytesPerFrame = 1 << 20, bool requireClean = true)
    {
        host = new HeadlessHost();
        LifecycleRecorder.ResetJournal();
        RemoteContent.ResetSwitches();
        temp = Path.Combine(Path.GetTempPath(), "fennick-content-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(temp);
        errors = ContentSystem.Initialize(new ContentOptions
        {
            root = root ?? fixtureRoot,
            remoteRoot = remoteRoot,
            cacheRoot = Path.Combine(temp, "cache"),
            downloadBytesPerFrame = bytesPerFrame,
        });
        // Tests that break the content on purpose pass requireClean: false and inspect errors
        // themselves.
        if (requireClean) Assert.Empty(errors);
    }

    public HeadlessHost host { get; }
    public string temp { get; }
    public IReadOnlyList<ContentError> errors { get; }

    public void Dispose()
    {
        ContentSystem.Shutdown();
        RemoteContent.ResetSwitches();
        host.Reset();
        try
        {
            // A file still in use must not turn a passed test into a failed one, so an IOException
            // is dropped.
            Directory.Delete(temp, true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>Copies a folder tree (the fixture content, say) so a test may change it.</summary>
    public static void CopyTree(string from, string to)
    {
        foreach (var dir in Directory.EnumerateDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
        // Needed when the source has no subfolders, as the loop above then creates nothing for the
        // copies to land in.
        Directory.CreateDirectory(to);
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(file, Path.Combine(to, Path.GetRelativePath(from, file)), true);
    }
}
