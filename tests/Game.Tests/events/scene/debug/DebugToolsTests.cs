/*
 * Tests two debugging aids: a screen log that writes DebugLogger's queued lines into the Text of
 * an object tagged "Debug", and a finder that goes through a loader's scenes and reports the
 * objects it rejects in each. DebugLogger is static, so its lines outlive a test; the log tests
 * therefore clear it before they log. The finder test runs a two-scene sequence to its end and
 * then checks the results, the scenes still loaded and the log text.
 */
using Engine;
using Engine.Content;
using Engine.UI;
using Fennick;
using Fennick.RuntimeTools;
using Game.Tests.Data;
using Game.Tests.Events;

namespace Game.Tests.Events.Scene.Debug;

public class DebugToolsTests
{
    private static Text DebugText()
    {
        var owner = new SceneObject("debug") { tag = "Debug" };
        return owner.AddComponent<Text>();
    }

    [Fact]
    public void TheScreenLogKeepsTheLastSixteenLinesOldestFirst()
    {
        using var host = new DisposableHost();
        DebugLogger.Clear();
        var text = DebugText();
        for (int i = 1; i <= 20; i++)
            DebugLogger.Log("line " + i);
        // Twenty lines go in and sixteen stay, so the oldest one left is 20 - 16 + 1 = 5. A
        // newline follows each line, the last included.
        var expected = string.Concat(Enumerable.Range(5, 16).Select(i => $"line {i}\n"));
        Assert.Equal(expected, text.text);
        Assert.Equal(16, DebugLogger.count);

        DebugLogger.Clear();
        Assert.Equal("", text.text);
        DebugLogger.Log("only");
        Assert.Equal("only\n", text.text);
    }

    [Fact]
    public void WithoutADebugTextLinesStayQueuedAndShowOnceOneExists()
    {
        using var host = new DisposableHost();
        DebugLogger.Clear();
        using var log = Log.Capture();
        DebugLogger.Log("early");
        Assert.True(log.Contains("early"));
        var text = DebugText();
        DebugLogger.Log("later");
        Assert.Equal("early\nlater\n", text.text);
        DebugLogger.Clear();
    }

    [Fact]
    public void TheMeshFinderReportsAFailedSceneAndKeepsItAndUnloadsAPassedOne()
    {
        using var scope = new GameContentScope("switching");
        var owner = new SceneObject("checker");
        // Inactive while the components are added, so that their fields are set before activation
        // wakes them.
        owner.SetActive(false);
        var loader = owner.AddComponent<SceneSequenceLoader>()
            .Set("m_SceneOrder", new[] { new AssetReference("MeshClean"), new AssetReference("MeshBad") });
        var finder = owner.AddComponent<MissingMeshFinder>().Set("m_Loader", loader).Set("m_LoadDelay", 0.05f);
        using var log = Log.Capture();
        owner.SetActive(true);
        scope.host.StepFrames(20);

        Assert.False(finder.enabled);
        Assert.Equal(new[] { "MeshClean", "MeshBad" }, finder.results.Keys);
        Assert.Empty(finder.results["MeshClean"]);
        Assert.Equal(new[] { "Crate", "Handle" }, finder.results["MeshBad"].Select(o => o.name));
        var loaded = Enumerable.Range(0, SceneManager.sceneCount).Select(SceneManager.GetSceneAt).Where(s => s.isLoaded).Select(s => s.name).ToArray();
        Assert.DoesNotContain("MeshClean", loaded);
        Assert.Contains("MeshBad", loaded);

        var report = log.Lines.Single(l => l.message.StartsWith("MissingMeshFinder::\n", StringComparison.Ordinal)).message;
        Assert.Contains("Scene:MeshClean " + MissingMeshFinder.s_Passed + " Invalid Count:0\n", report);
        // Each object is listed by its path from the root, which is how the child Handle appears
        // under Crate.
        Assert.Contains("Scene:MeshBad " + MissingMeshFinder.s_Failed + " Invalid Count:2\nObj:.Crate\nObj:.Crate.Handle\n", report);
        Assert.Contains(log.Lines, l => l.message == "MissingMeshFinder::Handle");
    }

    /// <summary>
    /// Maps Dispose to Reset, so a using declaration resets the host even when an assertion throws.
    /// </summary>
    private sealed class DisposableHost : IDisposable
    {
        private readonly HeadlessHost m_Host = new();

        public void Dispose() => m_Host.Reset();
    }
}
