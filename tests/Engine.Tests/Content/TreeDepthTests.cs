/*
 * Builds one artificially deep object tree, stores it as both a prefab and a scene in a temporary
 * copy of the fixture content, and loads it. Up to the bound, the scene must load at full depth
 * without errors; beyond it, the load must fail and the content check must report both files.
 */
using System.Globalization;
using System.Text;
using Engine;
using Engine.Content;

namespace Engine.Tests.Content;

/// <summary>Scene and prefab files may nest up to the documented bound; deeper ones are refused as content errors.</summary>
public class TreeDepthTests
{
    /// <summary>An object tree <paramref name="levels"/> objects deep, each the only child of the one above.</summary>
    private static string Tree(int levels)
    {
        var sb = new StringBuilder();
        // The first loop leaves every object open and the second closes them all: Tree(2) gives L0
        // whose children array holds L1, whose own array is empty.
        for (var i = 0; i < levels; i++) sb.Append(CultureInfo.InvariantCulture, $$"""{ "name": "L{{i}}", "children": [""");
        for (var i = 0; i < levels; i++) sb.Append("] }");
        return sb.ToString();
    }

    /// <summary>
    /// Returns the new root directory, which the caller must delete.
    /// </summary>
    private static string Copy(int levels)
    {
        var root = Path.Combine(Path.GetTempPath(), "fennick-deep-" + Guid.NewGuid().ToString("N"));
        ContentTestScope.CopyTree(ContentTestScope.fixtureRoot, root);
        File.WriteAllText(Path.Combine(root, "prefabs", "Deep.json"), Tree(levels));
        File.WriteAllText(Path.Combine(root, "scenes", "Deep.json"), $$"""{ "objects": [{{Tree(levels)}}] }""");
        return root;
    }

    /// <summary>
    /// Each object adds two JSON levels, itself and its children array, and the scene file wraps
    /// the tree in two more: 127 objects make 2 * 127 + 2 = 256, exactly the bound, while 200 make
    /// 402.
    /// </summary>
    [Theory]
    // 100 objects deep is 201 JSON levels in a prefab (the reader's default stopped at 64)
    [InlineData(100, true)]
    [InlineData(127, true)]
    [InlineData(200, false)]
    public void TreesLoadUpToTheBoundAndDeeperOnesAreContentErrors(int levels, bool loads)
    {
        var root = Copy(levels);
        try
        {
            Run(root, levels, loads);
        }
        finally
        {
            Directory.Delete(root, true);
        }
    }

    /// <summary>
    /// Kept apart from the test method so that the scope is disposed on return, before the
    /// directory is deleted.
    /// </summary>
    private static void Run(string root, int levels, bool loads)
    {
        // The scope must accept content errors, since the 200-level case produces them on purpose.
        using var scope = new ContentTestScope(root, requireClean: false);
        var scene = ContentScenes.LoadSceneAsync("Deep");
        scope.host.StepFrames(4);
        var check = ContentCheck.Run(root);
        if (loads)
        {
            Assert.Empty(scope.errors);
            Assert.Empty(check);
            Assert.Equal(ContentStatus.Succeeded, scene.Status);
            var deepest = scene.Result.Scene.GetRootObjects()[0].transform;
            var depth = 1;
            while (deepest.childCount > 0)
            {
                deepest = deepest.GetChild(0);
                depth++;
            }
            Assert.Equal(levels, depth);
            return;
        }
        Assert.Equal(ContentStatus.Failed, scene.Status);
        Assert.Contains(ContentSystem.errors, e => e.File == "scenes/Deep.json" && e.Message.Contains("deeper than 256 levels"));
        Assert.Contains(check, e => e.File == "scenes/Deep.json" && e.Message.Contains("deeper than 256 levels"));
        Assert.Contains(check, e => e.File == "prefabs/Deep.json" && e.Message.Contains("deeper than 256 levels"));
    }
}
