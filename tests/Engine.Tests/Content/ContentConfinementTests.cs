/*
 * Builds a content folder and, next to it, an outside folder holding files marked as stolen, then
 * tries to reach the outside through catalogue paths, pack names and symbolic links. Each test
 * changes the folder first and opens a ContentTestScope on it afterwards, because the scope reads
 * the content as it stands. AssertNothingStolen then looks for the marks, and the tests also check
 * that the refusal is reported. A last test shows that a link staying inside the folder still
 * works.
 */
using Engine;
using Engine.Content;
using Newtonsoft.Json.Linq;

namespace Engine.Tests.Content;

/// <summary>Content names a file only inside its own folder: not by climbing out, not by a rooted path, not through a link.</summary>
public class ContentConfinementTests : IDisposable
{
    /// <summary>
    /// Attribute arguments are constants, but a link needs the folder made for the running test.
    /// This marker tells the test to create the link itself and use its path.
    /// </summary>
    private const string LinkOut = "<link out of the root>";
    private const string Stolen = """{ "name": "Stolen", "components": [] }""";
    /// <summary>
    /// xUnit makes a new instance for each case, so each gets its own tree and no link or edit
    /// carries over.
    /// </summary>
    private readonly string m_temp = Path.Combine(Path.GetTempPath(), "fennick-confine-" + Guid.NewGuid().ToString("N"));
    private readonly string m_root;
    private readonly string m_outside;

    public ContentConfinementTests()
    {
        m_root = Path.Combine(m_temp, "content");
        m_outside = Path.Combine(m_temp, "outside");
        ContentTestScope.CopyTree(ContentTestScope.fixtureRoot, m_root);
        // what a path climbing out of the root, or a link, would reach
        Write(m_outside, "prefab.json", Stolen);
        Write(m_outside, "assets/stolen.json", """[{ "type": "OtherConfig", "name": "StolenAsset", "m_Note": "from outside" }]""");
        Write(m_outside, "scenes/StolenScene.json", """{ "objects": [{ "name": "Stolen" }] }""");
        // This is where "../x" leads from the content folder. With a real file there, the load
        // cannot fail merely because nothing was found.
        Write(m_temp, "x", Stolen);
        // Where the backslash is an ordinary character this is one oddly named file inside the
        // root; on Windows it resolves to the file b there.
        Write(m_root, "a\\..\\b", Stolen);
    }

    public void Dispose()
    {
        try
        {
            // Recursive deletion removes a symbolic link but does not follow it. A folder that
            // cannot be deleted because of an IOException is left behind and does not fail the
            // test.
            Directory.Delete(m_temp, true);
        }
        catch (IOException)
        {
        }
    }

    private static void Write(string root, string relative, string text)
    {
        var path = Path.Combine(root, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }

    /// <summary>
    /// Has to be called before the scope is opened, or the loaded catalogue would not contain the
    /// change.
    /// </summary>
    private void EditCatalog(Action<JObject> edit)
    {
        var path = Path.Combine(m_root, "catalog.json");
        var catalog = JObject.Parse(File.ReadAllText(path));
        edit(catalog);
        File.WriteAllText(path, catalog.ToString());
    }

    /// <summary>
    /// Looks for the marks planted by the constructor: the name Stolen on an object in the world,
    /// and the asset StolenAsset in the database.
    /// </summary>
    private static void AssertNothingStolen()
    {
        Assert.DoesNotContain(World.components, c => c.sceneObject.name == "Stolen");
        Assert.Null(ContentSystem.assets.Find<OtherConfig>("StolenAsset"));
    }

    [Theory]
    [InlineData("../x")]
    [InlineData("/etc/passwd")]
    [InlineData("a\\..\\b")]
    [InlineData(LinkOut)]
    public void ACataloguePathNeverLoadsAFileOutsideTheRoot(string path)
    {
        if (path == LinkOut)
        {
            // The path "linked/prefab.json" looks harmless as text; only following the link shows
            // that it leaves the root.
            Directory.CreateSymbolicLink(Path.Combine(m_root, "linked"), m_outside);
            path = "linked/prefab.json";
        }
        EditCatalog(c => ((JArray)c["entries"]!).Add(new JObject { ["key"] = "Stolen", ["kind"] = "prefab", ["path"] = path }));
        // Errors are expected here, so the scope must not insist on a clean load; they are read
        // from scope.errors instead.
        using var scope = new ContentTestScope(m_root, requireClean: false);
        using var log = Log.Capture();
        var handle = ContentKeys.InstantiateAsync("Stolen");
        scope.host.StepFrames(3);
        Assert.NotEqual(ContentStatus.Succeeded, handle.Status);
        AssertNothingStolen();
        // refused where the catalogue is read, or where the link is followed
        Assert.True(scope.errors.Count > 0 || log.Errors.Any(), "the refusal is reported");
    }

    [Theory]
    [InlineData("../x")]
    [InlineData("/etc/passwd")]
    [InlineData("a\\..\\b")]
    [InlineData(LinkOut)]
    public void APackNameOrPathNeverCopiesFilesFromOutsideTheRemoteFolder(string name)
    {
        // The remote folder lies inside the content root, so only the pack's own name or path can
        // lead out of it.
        var remote = Path.Combine(m_root, "remote");
        Write(remote, "catalog.version", "1");
        var pathOf = name;
        var packName = name;
        if (name == LinkOut)
        {
            Directory.CreateDirectory(remote);
            Directory.CreateSymbolicLink(Path.Combine(remote, "linked"), m_outside);
            pathOf = "linked";
            packName = "linked";
        }
        EditCatalog(c =>
        {
            c["remote"] = new JObject { ["path"] = "remote" };
            // The tested value is used as both name and path, so it is tried wherever the pack
            // code uses either of them.
            c["packs"] = new JArray(new JObject
            {
                ["name"] = packName, ["version"] = "1", ["path"] = pathOf,
                ["entries"] = new JArray(new JObject { ["key"] = "StolenAsset", ["kind"] = "asset" }),
            });
        });
        using var scope = new ContentTestScope(m_root, requireClean: false);
        using var log = Log.Capture();
        // The pack is asked for twice, by an explicit download and by a load of a key inside it,
        // so both ways in are covered.
        var download = ContentKeys.DownloadDependenciesAsync("StolenAsset");
        var load = ContentKeys.LoadAssetAsync<OtherConfig>("StolenAsset");
        scope.host.StepFrames(5);
        Assert.NotEqual(ContentStatus.Succeeded, load.Status);
        AssertNothingStolen();
        // If the outside folder had been copied as a pack, its assets/stolen.json would turn up
        // somewhere below the scope's temp folder. That folder may not exist, which counts as
        // nothing copied.
        Assert.Empty(Directory.Exists(scope.temp) ? Directory.EnumerateFiles(scope.temp, "stolen.json", SearchOption.AllDirectories) : []);
    }

    /// <summary>
    /// Each row gives where the link is placed in the content folder and what it points to below
    /// the outside folder; "." is the outside folder itself. Files and whole folders are covered
    /// for assets and prefabs.
    /// </summary>
    [Theory]
    [InlineData("assets/leak.json", "assets/stolen.json")]
    [InlineData("assets/leaks", "assets")]
    [InlineData("prefabs/Leak.json", "prefab.json")]
    [InlineData("prefabs/Leaks", ".")]
    [InlineData("scenes/StolenScene.json", "scenes/StolenScene.json")]
    public void AFolderScanSkipsLinksOutOfTheRootAndTheContentCheckFailsOnThem(string link, string target)
    {
        var linkPath = Path.Combine(m_root, link);
        var targetPath = Path.GetFullPath(Path.Combine(m_outside, target));
        // Files and folders have separate calls because Windows tells the two kinds of link apart.
        if (Directory.Exists(targetPath)) Directory.CreateSymbolicLink(linkPath, targetPath);
        else File.CreateSymbolicLink(linkPath, targetPath);

        // The braces close this scope before ContentCheck goes over the same folder.
        using (var scope = new ContentTestScope(m_root, requireClean: false))
        {
            AssertNothingStolen();
            Assert.DoesNotContain("StolenScene", ContentSystem.sceneNames);
            // The prefix covers both the single file Leak and anything found below the folder
            // Leaks.
            Assert.DoesNotContain(ContentSystem.prefabNames, n => n.StartsWith("Leak", StringComparison.Ordinal));
            // A linked folder gives one error for the link, not one for each file behind it.
            var error = Assert.Single(scope.errors);
            Assert.Equal(link, error.File);
            Assert.Contains("symbolic link leads outside the content folder", error.Message);
        }
        var check = Assert.Single(ContentCheck.Run(m_root));
        Assert.Equal(link, check.File);
    }

    [Fact]
    public void ALinkThatStaysInsideTheRootStillLoads()
    {
        // Prefab names follow the path through the link, so the UI folder's Widget is also listed
        // as Alias/Widget.
        Directory.CreateSymbolicLink(Path.Combine(m_root, "prefabs", "Alias"), Path.Combine(m_root, "prefabs", "UI"));
        using var scope = new ContentTestScope(m_root);
        Assert.Contains("Alias/Widget", ContentSystem.prefabNames);
    }
}
