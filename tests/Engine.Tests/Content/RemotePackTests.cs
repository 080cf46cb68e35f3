/*
 * Covers packs that live on a remote side and are copied into the cache on demand. MakeContent
 * extends a copy of the fixture content with two packs under root/remote, and Open starts a scope
 * on it with a budget of 1 MiB per frame. Calls on ContentKeys return handles that make progress
 * only as the host is stepped, so each test starts an operation, steps frames and then reads the
 * result. A restart is imitated by calling Initialize again with the same cache folder.
 */
using Engine;
using Engine.Content;
using Newtonsoft.Json.Linq;

namespace Engine.Tests.Content;

public class RemotePackTests
{
    /// <summary>
    /// 5,243,003 bytes: 123 more than five whole frames of k_BytesPerFrame, so the blob alone needs
    /// a sixth frame.
    /// </summary>
    private const int k_BlobBytes = 5 * 1024 * 1024 + 123;
    private const int k_BytesPerFrame = 1024 * 1024;

    /// <summary>The fixture content plus two packs on a remote side: "big" (over 5 MB, needs "small").</summary>
    private static string MakeContent(string temp)
    {
        var root = Path.Combine(temp, "content");
        ContentTestScope.CopyTree(ContentTestScope.fixtureRoot, root);
        var catalog = JObject.Parse(File.ReadAllText(Path.Combine(root, "catalog.json")));
        // The key SmallThing differs from its asset's name SmallAsset, while PackAsset serves as
        // both. Because big depends on small, any key of big brings two packs down.
        catalog["packs"] = JArray.Parse("""
            [
              { "name": "small", "version": "1", "entries": [{ "key": "SmallThing", "kind": "asset", "asset": "SmallAsset" }] },
              { "name": "big", "version": "1", "path": "big", "dependencies": ["small"], "entries": [
                  { "key": "PackAsset", "kind": "asset", "labels": ["Desert"] },
                  { "key": "PackScene", "kind": "scene", "path": "scenes/PackScene.json", "labels": ["Desert"] },
                  { "key": "Blob", "kind": "audio", "path": "data/blob.bin" } ] }
            ]
            """);
        catalog["remote"] = new JObject { ["path"] = "remote" };
        File.WriteAllText(Path.Combine(root, "catalog.json"), catalog.ToString());

        var remote = Path.Combine(root, "remote");
        Write(remote, "small/assets/small.json", """[{ "type": "OtherConfig", "name": "SmallAsset", "m_Note": "small" }]""");
        // Pack assets refer to Alpha and Beta of the fixture content, so references must resolve
        // from a pack into the base content.
        Write(remote, "big/assets/pack.json", """[{ "type": "TestConfig", "name": "PackAsset", "m_Next": "@Alpha", "m_Links": ["@Beta"] }]""");
        Write(remote, "big/scenes/PackScene.json", """{ "objects": [{ "name": "Dune", "components": [{ "type": "LifecycleRecorder", "m_Config": "@PackAsset" }] }] }""");
        var blob = new byte[k_BlobBytes];
        // The fixed seed gives the same bytes in every run, and random data makes a misplaced or
        // repeated chunk show up in the byte comparison.
        new Random(7).NextBytes(blob);
        Directory.CreateDirectory(Path.Combine(remote, "big", "data"));
        File.WriteAllBytes(Path.Combine(remote, "big", "data", "blob.bin"), blob);
        // The remote side starts at version 1, which the update test relies on to see no update at
        // first.
        Write(remote, "catalog.version", "1");
        return root;
    }

    private static void Write(string root, string relative, string text)
    {
        var path = Path.Combine(root, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }

    /// <summary>
    /// Measured from the files on disk, so the expected sizes follow any change to the content
    /// written above.
    /// </summary>
    private static long RemoteBytes(string root, string pack) =>
        Directory.EnumerateFiles(Path.Combine(root, "remote", pack), "*", SearchOption.AllDirectories).Sum(f => new FileInfo(f).Length);

    private static ContentTestScope Open(out string root)
    {
        var temp = Path.Combine(Path.GetTempPath(), "fennick-remote-" + Guid.NewGuid().ToString("N"));
        root = MakeContent(temp);
        return new ContentTestScope(root, bytesPerFrame: k_BytesPerFrame);
    }

    [Fact]
    public void ADownloadOfAFiveMegabytePackReportsGrowingByteProgressAndEndsDone()
    {
        using var scope = Open(out var root);
        var expected = RemoteBytes(root, "big") + RemoteBytes(root, "small");
        Assert.True(RemoteBytes(root, "big") >= 5 * 1024 * 1024);

        var size = ContentKeys.GetDownloadSizeAsync("PackAsset");
        // Keys of the base content need no download, so their size is 0 even when several are
        // asked for together.
        var localSize = ContentKeys.GetDownloadSizeAsync(new object[] { "Alpha", "Lifecycle" });
        scope.host.Step();
        Assert.Equal(expected, size.Result);
        Assert.Equal(0, localSize.Result);
        Assert.False(RemoteContent.IsDownloaded("big"));

        var handle = ContentKeys.DownloadDependenciesAsync("PackAsset");
        var deps = new List<ContentHandle>();
        handle.GetDependencies(deps);
        Assert.Equal(2, deps.Count);
        var progress = new List<long>();
        // The limit of 20 frames turns a stalled download into a failed assertion instead of an
        // endless loop.
        for (int frame = 0; frame < 20 && !handle.IsDone; frame++)
        {
            scope.host.Step();
            var status = handle.GetDownloadStatus();
            // The total includes the dependency and must be right from the first frame on, or a
            // progress bar would jump.
            Assert.Equal(expected, status.TotalBytes);
            progress.Add(status.DownloadedBytes);
        }
        Assert.True(handle.IsDone);
        Assert.Equal(ContentStatus.Succeeded, handle.Status);
        // More than 5 MiB at 1 MiB per frame cannot finish in five frames; fewer than six entries
        // would mean the budget was ignored.
        Assert.True(progress.Count >= 6);
        Assert.Equal(expected, progress[^1]);
        // Strictly greater: a frame that moves no bytes, even the last one, fails the test.
        for (int i = 1; i < progress.Count; i++) Assert.True(progress[i] > progress[i - 1], $"frame {i}: {progress[i - 1]} -> {progress[i]}");
        Assert.Equal(1f, handle.GetDownloadStatus().Percent);
        Assert.True(RemoteContent.IsDownloaded("big"));
        Assert.True(RemoteContent.IsDownloaded("small"));
        var cached = Path.Combine(scope.temp, "cache", "packs", "big", "data", "blob.bin");
        Assert.Equal(File.ReadAllBytes(Path.Combine(root, "remote", "big", "data", "blob.bin")), File.ReadAllBytes(cached));

        // The label Desert covers PackAsset and PackScene, both in big, so nothing is left to
        // fetch.
        var again = ContentKeys.GetDownloadSizeAsync("Desert");
        var asset = ContentKeys.LoadAssetAsync<TestConfig>("PackAsset");
        scope.host.Step();
        Assert.Equal(0, again.Result);
        Assert.Same(ContentSystem.assets.Find<TestConfig>("Alpha"), asset.Result!.m_Next);
        ContentKeys.Release(handle);
    }

    [Fact]
    public void LoadingContentOfAPackDownloadsItFirstAndDownloadedPacksStayAfterARestart()
    {
        using var scope = Open(out var root);
        var scene = ContentKeys.LoadSceneAsync("PackScene");
        var deps = new List<ContentHandle>();
        scene.GetDependencies(deps);
        // The scene handle depends on one download for big and one for small, although the caller
        // asked only for a scene.
        Assert.Equal(2, deps.Count);
        for (int i = 0; i < 20 && !scene.IsDone; i++) scope.host.Step();
        Assert.Equal(ContentStatus.Succeeded, scene.Status);
        var dune = Assert.Single(scene.Result.Scene.GetRootObjects());
        Assert.Equal("PackAsset", dune.GetComponent<LifecycleRecorder>()!.m_Config!.name);

        // Same root and same cache, with no download call after it: what is found below comes from
        // the packs already in the cache.
        ContentSystem.Initialize(new ContentOptions { root = root, cacheRoot = Path.Combine(scope.temp, "cache") });
        // Found before any frame is stepped, so Initialize itself brings in the assets of
        // downloaded packs.
        Assert.NotNull(ContentSystem.assets.Find<TestConfig>("PackAsset"));
        var size = ContentKeys.GetDownloadSizeAsync("PackScene");
        scope.host.Step();
        Assert.Equal(0, size.Result);
    }

    [Fact]
    public void OfflineDownloadsFailThroughTheExceptionHookWithTheOfflineReason()
    {
        using var scope = Open(out _);
        var reports = new List<Exception>();
        // The handler receives the failures; the tests collect them here rather than catching
        // exceptions, since the calls report through their handles.
        ContentKeys.ResourceExceptionHandler = (_, e) => reports.Add(e);
        RemoteContent.offline = true;
        var handle = ContentKeys.DownloadDependenciesAsync(new object[] { "PackAsset" }, MergeMode.Union);
        ContentStatus status = ContentStatus.None;
        handle.Completed += h => status = h.Status;
        scope.host.StepFrames(3);
        Assert.Equal(ContentStatus.Failed, status);
        // one report per pack that could not come down
        Assert.Equal(2, reports.Count);
        Assert.All(reports, e => Assert.Equal(RemoteFailure.Offline, Assert.IsType<RemoteContentException>(e).Reason));
        // The handle carries one of the reported exceptions itself, not a wrapper around them.
        Assert.Contains(handle.OperationException, reports);
        // A refused download must leave no pack folder behind that could later pass for a
        // downloaded pack.
        Assert.False(Directory.Exists(Path.Combine(scope.temp, "cache", "packs", "big")));

        var check = ContentKeys.CheckForCatalogUpdates(false);
        var update = ContentKeys.UpdateCatalogs(null, false);
        var updateNamed = ContentKeys.UpdateCatalogs(new[] { RemoteContent.CatalogId }, false);
        var load = ContentKeys.LoadAssetAsync<TestConfig>("PackAsset");
        scope.host.StepFrames(2);
        // every call that needs the remote side reports offline the same way
        foreach (var h in new ContentHandle[] { check, update, updateNamed })
        {
            Assert.Equal(ContentStatus.Failed, h.Status);
            Assert.Equal(RemoteFailure.Offline, Assert.IsType<RemoteContentException>(h.OperationException).Reason);
        }
        Assert.Equal(ContentStatus.Failed, load.Status);

        // back online, the same load is tried again rather than answered from the failure
        RemoteContent.offline = false;
        var retry = ContentKeys.LoadAssetAsync<TestConfig>("PackAsset");
        for (int i = 0; i < 20 && !retry.IsDone; i++) scope.host.Step();
        Assert.Equal(ContentStatus.Succeeded, retry.Status);
        Assert.Equal("PackAsset", retry.Result!.name);
    }

    [Fact]
    public void LowDiskRefusesBeforeCopying()
    {
        using var scope = Open(out _);
        var reports = new List<Exception>();
        ContentKeys.ResourceExceptionHandler = (_, e) => reports.Add(e);
        // 1 MiB is too little for big and small together (over 5 MB) but plenty for small, which
        // holds one short JSON file.
        RemoteContent.availableSpaceOverride = 1024 * 1024;
        Assert.Equal(1024 * 1024, RemoteContent.GetAvailableDiskSpace());
        var handle = ContentKeys.DownloadDependenciesAsync("Blob");
        scope.host.StepFrames(3);
        Assert.Equal(ContentStatus.Failed, handle.Status);
        // Small is refused as well, although it would fit by itself: the space is judged for the
        // whole request before the first byte is copied.
        Assert.Equal(2, reports.Count);
        Assert.All(reports, e => Assert.Equal(RemoteFailure.NotEnoughSpace, Assert.IsType<RemoteContentException>(e).Reason));
        Assert.Equal(0, handle.GetDownloadStatus().DownloadedBytes);
        var packs = Path.Combine(scope.temp, "cache", "packs");
        // Either the packs folder was never made or it holds no file; empty folders are accepted.
        Assert.True(!Directory.Exists(packs) || !Directory.EnumerateFiles(packs, "*", SearchOption.AllDirectories).Any());
        Assert.False(RemoteContent.IsDownloaded("small"));
        Assert.False(RemoteContent.IsDownloaded("big"));

        // the small pack alone fits
        var small = ContentKeys.DownloadDependenciesAsync("SmallThing");
        scope.host.StepFrames(2);
        Assert.Equal(ContentStatus.Succeeded, small.Status);
        Assert.True(RemoteContent.IsDownloaded("small"));
    }

    [Fact]
    public void ACatalogueUpdateBringsNewPackVersions()
    {
        using var scope = Open(out var root);
        var check = ContentKeys.CheckForCatalogUpdates(false);
        scope.host.Step();
        Assert.Empty(check.Result!);
        ContentKeys.Release(check);

        var download = ContentKeys.DownloadDependenciesAsync("SmallThing", true);
        scope.host.StepFrames(2);
        Assert.True(RemoteContent.IsDownloaded("small"));

        // The new catalogue is the local one with the overall version and that of packs[0], small,
        // raised to 2; big keeps version 1. It is written to the remote side only.
        var catalog = JObject.Parse(File.ReadAllText(Path.Combine(root, "catalog.json")));
        catalog["version"] = "2";
        catalog["packs"]![0]!["version"] = "2";
        File.WriteAllText(Path.Combine(root, "remote", "catalog.json"), catalog.ToString());
        // The trailing newline must not count as part of the version, or the recheck below would
        // still see a difference.
        File.WriteAllText(Path.Combine(root, "remote", "catalog.version"), "2\n");

        check = ContentKeys.CheckForCatalogUpdates(false);
        scope.host.Step();
        Assert.Equal(new[] { RemoteContent.CatalogId }, check.Result);
        var update = ContentKeys.UpdateCatalogs(check.Result, false);
        scope.host.Step();
        Assert.Equal(RemoteContent.CatalogId, Assert.Single(update.Result!).Id);
        // The copy in the cache is of version 1, so once the catalogue asks for version 2 it no
        // longer counts as downloaded and its full size is due again.
        Assert.False(RemoteContent.IsDownloaded("small"));
        var size = ContentKeys.GetDownloadSizeAsync("SmallThing");
        var recheck = ContentKeys.CheckForCatalogUpdates(false);
        scope.host.Step();
        Assert.Equal(RemoteBytes(root, "small"), size.Result);
        Assert.Empty(recheck.Result!);

        // The catalogue in root still gives small version 1, so finding 2 below shows that the
        // update outlasts a restart.
        ContentSystem.Initialize(new ContentOptions { root = root, cacheRoot = Path.Combine(scope.temp, "cache") });
        var afterRestart = ContentKeys.CheckForCatalogUpdates(false);
        scope.host.Step();
        Assert.Empty(afterRestart.Result!);
        Assert.Equal("2", RemoteContent.packs[0].version);
    }

    [Fact]
    public void ABrokenRemoteCatalogueKeepsTheCurrentOne()
    {
        using var scope = Open(out var root);
        // The pack name and path climb out of their folder with "..", so the catalogue has to be
        // refused as a whole.
        File.WriteAllText(Path.Combine(root, "remote", "catalog.json"), """{ "packs": [{ "name": "../../etc", "path": "../../etc" }] }""");
        File.WriteAllText(Path.Combine(root, "remote", "catalog.version"), "9");
        var update = ContentKeys.UpdateCatalogs(new[] { RemoteContent.CatalogId }, false);
        scope.host.Step();
        Assert.Equal(ContentStatus.Failed, update.Status);
        // The failed update must not leave a half-replaced list: both packs are still there, in
        // catalogue order.
        Assert.Equal(new[] { "small", "big" }, RemoteContent.packs.Select(p => p.name));
    }

    [Fact]
    public void TheContentCheckCoversThePacksOfTheRemoteSide()
    {
        using var scope = Open(out var root);
        // Nothing has been downloaded here, so the check reads the packs where they lie under
        // root/remote.
        Assert.Empty(ContentCheck.Run(root));
        File.WriteAllText(Path.Combine(root, "remote", "big", "assets", "pack.json"), """[{ "type": "TestConfig", "name": "PackAsset", "m_Next": "@Nothing" }]""");
        var error = Assert.Single(ContentCheck.Run(root));
        Assert.Equal(("remote/big/assets/pack.json", "PackAsset", "m_Next"), (error.File, error.Asset, error.Field));
    }
}
