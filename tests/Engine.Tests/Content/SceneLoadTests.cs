/*
 * Covers the life of a scene: loading, wiring of references, unloading, writing back to text, and
 * failures. A load is asynchronous and takes two host steps, so tests call LoadSceneAsync, step
 * the host and then read handle.Result. Most order checks read the static LifecycleRecorder
 * journal, which each new ContentTestScope clears. Tests that add a scene file work on a copy of
 * the fixture content and initialise ContentSystem again on that copy.
 */
using System.Numerics;
using Engine;
using Engine.Content;

namespace Engine.Tests.Content;

public class SceneLoadTests
{
    /// <summary>
    /// Keeps the journal's order, so the result shows both how often and in which order a step ran.
    /// </summary>
    private static List<string> Journal(string prefix) =>
        LifecycleRecorder.s_Journal.Where(e => e.StartsWith(prefix, StringComparison.Ordinal)).ToList();

    [Fact]
    public void ASceneLoadsAdditivelyWithInactiveObjectsConstructedButNotCreated()
    {
        using var scope = new ContentTestScope();
        // Created first so that it is the active scene; the load must add its scene without taking
        // that role over.
        var persistent = SceneManager.CreateScene("Persistent");
        var handle = ContentScenes.LoadSceneAsync("Lifecycle");
        int completions = 0;
        handle.Completed += h => completions++;
        Assert.True(handle.IsValid());
        Assert.False(handle.IsDone);
        // Starting the load constructs nothing; objects are made only while the host steps.
        Assert.Equal(0, LifecycleRecorder.s_Constructed);

        scope.host.Step();
        Assert.False(handle.IsDone);
        // The first step brings the load halfway, and the second builds the scene and completes
        // it.
        Assert.Equal(0.5f, handle.PercentComplete);
        scope.host.Step();
        Assert.True(handle.IsDone);
        Assert.Equal(1, completions);
        Assert.Equal(ContentStatus.Succeeded, handle.Status);
        Assert.Equal(1f, handle.PercentComplete);

        var scene = handle.Result.Scene;
        Assert.Equal("Lifecycle", scene.name);
        Assert.True(scene.isLoaded);
        Assert.Same(persistent, SceneManager.activeScene);
        Assert.Equal(new[] { "Root", "Second" }, scene.GetRootObjects().Select(o => o.name));

        var root = scene.GetRootObjects()[0];
        var second = scene.GetRootObjects()[1];
        var hidden = root.transform.Find("Hidden")!.sceneObject;
        var deep = hidden.transform.Find("Deep")!.sceneObject;
        var rootRecorders = root.GetComponents<LifecycleRecorder>();
        var hiddenRecorder = hidden.GetComponent<LifecycleRecorder>()!;

        // 6 in the scene and 2 in the prefab template it refers to; only the active ones are created
        Assert.Equal(8, LifecycleRecorder.s_Constructed);
        Assert.False(hidden.activeSelf);
        Assert.False(hiddenRecorder.awoken);
        Assert.False(deep.GetComponent<LifecycleRecorder>()!.awoken);
        // Root and Second carry two recorders each, and an entry holds the object's name, so every
        // name appears twice. Hidden and Deep are absent because they are inactive.
        Assert.Equal(new[] { "Awake:Root", "Awake:Root", "Awake:Second", "Awake:Second" }, Journal("Awake:"));
        Assert.All(rootRecorders, r => Assert.True(r.setupBeforeAwake));
        // The last Setup comes before the first Awake: setup runs over the whole tree first, so no
        // Awake sees a component that is not set up yet.
        Assert.True(LifecycleRecorder.s_Journal.FindLastIndex(e => e.StartsWith("Setup:", StringComparison.Ordinal)) < LifecycleRecorder.s_Journal.FindIndex(e => e.StartsWith("Awake:", StringComparison.Ordinal)));

        // references inside the tree, to assets and to prefabs
        Assert.Same(hiddenRecorder, rootRecorders[0].m_Other);
        Assert.Same(second, rootRecorders[0].m_Target);
        Assert.Same(ContentSystem.assets.Find<TestConfig>("Alpha"), rootRecorders[0].m_Config);
        Assert.Same(hidden.transform, rootRecorders[0].m_Anchor);
        Assert.Equal("Widget", rootRecorders[0].m_Template!.name);
        Assert.Same(rootRecorders[1], rootRecorders[0].sibling);
        Assert.Same(rootRecorders[1], second.GetComponents<LifecycleRecorder>()[0].m_Other);
        Assert.Same(rootRecorders[0], hiddenRecorder.m_Other);
        Assert.Equal(new Vector3(1, 2, 3), root.transform.localPosition);
        Assert.Equal(("Player", 5), (root.tag, root.layer));
        Assert.False(second.GetComponents<LifecycleRecorder>()[1].enabled);

        // the build runs before the frame's starts: the scene's components start in the frame it completes
        Assert.Equal(new[] { "Start:Root", "Start:Root", "Start:Second" }, Journal("Start:"));
        var lastAwake = LifecycleRecorder.s_Journal.FindLastIndex(e => e.StartsWith("Awake:", StringComparison.Ordinal));
        Assert.True(lastAwake < LifecycleRecorder.s_Journal.FindIndex(e => e.StartsWith("Start:", StringComparison.Ordinal)));

        // editor-wired calls reach components, objects and assets of the tree
        rootRecorders[0].m_OnPoke.Invoke("poked");
        Assert.Equal(new[] { "poked" }, second.GetComponent<LifecycleRecorder>()!.pokes);
        Assert.False(second.activeSelf);
        Assert.Equal(new[] { "Gamma" }, hiddenRecorder.pokes);

        hidden.SetActive(true);
        // Skips the four entries from the load. Activating Hidden awakes it first and then its
        // child Deep.
        Assert.Equal(new[] { "Awake:Hidden", "Awake:Deep" }, Journal("Awake:").Skip(4));
    }

    [Fact]
    public void UnloadingDestroysEveryObjectOnceAndReleasesTheLoad()
    {
        using var scope = new ContentTestScope();
        var handle = ContentScenes.LoadSceneAsync("Lifecycle");
        scope.host.StepFrames(3);
        var scene = handle.Result.Scene;
        // Passing true includes inactive objects, giving Root, Hidden, Deep and Second. The list
        // is taken before the unload, as the scene cannot be walked afterwards.
        var objects = scene.GetRootObjects().SelectMany(o => o.GetComponentsInChildren<Transform>(true)).Select(t => t.sceneObject).ToList();
        Assert.Equal(4, objects.Count);
        var template = scene.GetRootObjects()[0].GetComponent<LifecycleRecorder>()!.m_Template!;

        var unload = ContentScenes.UnloadSceneAsync(scene);
        int completions = 0;
        unload.Completed += h => completions++;
        // Unloading is deferred: the scene stays loaded until the host steps.
        Assert.True(scene.isLoaded);
        scope.host.Step();
        Assert.Equal(1, completions);
        Assert.False(scene.isLoaded);
        // The list still holds the references, so this relies on the engine's own == treating a
        // destroyed object as null; Assert.Null would not do.
        Assert.All(objects, o => Assert.True(o == null));
        // Hidden and Deep were destroyed too but never awoke, so they get no OnDestroy.
        Assert.Equal(new[] { "Destroy:Root", "Destroy:Root", "Destroy:Second", "Destroy:Second" }, Journal("Destroy:"));
        Assert.False(handle.IsValid());
        Assert.False(unload.IsValid());
        // The template belongs to the prefab and not to the scene, so it outlives the unload.
        Assert.True(template != null);

        scope.host.StepFrames(2);
        Assert.Equal(4, Journal("Destroy:").Count);
        // A second unload of the same scene does nothing and returns an invalid handle.
        Assert.False(ContentScenes.UnloadSceneAsync(scene).IsValid());
    }

    [Fact]
    public void AWrittenSceneReadsBackTheSame()
    {
        using var scope = new ContentTestScope();
        var root = Path.Combine(scope.temp, "content");
        ContentTestScope.CopyTree(ContentTestScope.fixtureRoot, root);
        ContentSystem.Initialize(new ContentOptions { root = root, cacheRoot = Path.Combine(scope.temp, "cache") });
        var first = ContentScenes.LoadSceneAsync("Lifecycle");
        scope.host.StepFrames(2);
        var errors = new List<ContentError>();
        var text = ContentScenes.WriteScene(first.Result.Scene, errors);
        Assert.Empty(errors);
        // A component is written as object path, type and zero-based index: #1 is the second
        // recorder on Root.
        Assert.Contains("\"m_Other\": \"Root:LifecycleRecorder#1\"", text);
        Assert.Contains("\"m_Template\": \"@UI/Widget\"", text);
        Assert.Contains("\"active\": false", text);

        File.WriteAllText(Path.Combine(root, "scenes", "Copy.json"), text);
        ContentSystem.Initialize(new ContentOptions { root = root, cacheRoot = Path.Combine(scope.temp, "cache") });
        var second = ContentScenes.LoadSceneAsync("Copy");
        scope.host.StepFrames(2);
        // Comparing text with text covers every stored field at once; a value lost on reading
        // would be missing from the second writing.
        Assert.Equal(text, ContentScenes.WriteScene(second.Result.Scene, errors));
        Assert.Empty(errors);

        var template = second.Result.Scene.GetRootObjects()[0].GetComponent<LifecycleRecorder>()!.m_Template!;
        var prefab = ContentScenes.WritePrefab(template, errors);
        Assert.Empty(errors);
        // Inside a prefab, paths start at the prefab's own root, so the object is just "Widget".
        Assert.Contains("\"m_Other\": \"Widget\"", prefab);
        Assert.Contains("\"m_Config\": \"@Beta\"", prefab);
    }

    [Fact]
    public void ScenesLoadByKeyAndUnloadThroughTheirHandle()
    {
        using var scope = new ContentTestScope();
        var handle = ContentKeys.LoadSceneAsync("Lifecycle");
        scope.host.StepFrames(2);
        Assert.True(handle.IsDone);
        var scene = handle.Result.Scene;
        ContentKeys.UnloadSceneAsync(handle);
        scope.host.Step();
        Assert.False(scene.isLoaded);
        Assert.False(handle.IsValid());
    }

    /// <summary>
    /// The second name would lead to an existing scene file if it were joined as a path; it must
    /// fail like an unknown or empty name.
    /// </summary>
    [Theory]
    [InlineData("NoSuchScene")]
    [InlineData("../scenes/Lifecycle")]
    [InlineData("")]
    public void AnUnknownSceneFailsWithAnInvalidKey(string name)
    {
        using var scope = new ContentTestScope();
        var failures = new List<Exception>();
        ContentKeys.ResourceExceptionHandler = (_, e) => failures.Add(e);
        var handle = ContentScenes.LoadSceneAsync(name);
        scope.host.StepFrames(2);
        Assert.Equal(ContentStatus.Failed, handle.Status);
        Assert.IsType<InvalidKeyException>(Assert.Single(failures));
        // A failed load leaves no empty scene behind.
        Assert.Equal(0, SceneManager.sceneCount);
    }

    [Fact]
    public void BrokenSceneContentIsLoggedAndTheRestOfTheSceneLoads()
    {
        using var scope = new ContentTestScope();
        var root = Path.Combine(scope.temp, "content");
        ContentTestScope.CopyTree(ContentTestScope.fixtureRoot, root);
        // Object A has two faults, a reference to a missing object and an unknown component type;
        // B is sound and must load in full.
        File.WriteAllText(Path.Combine(root, "scenes", "Broken.json"), """
            { "objects": [
                { "name": "A", "components": [{ "type": "LifecycleRecorder", "m_Other": "A/Missing:LifecycleRecorder" }, { "type": "NoSuchComponent" }] },
                { "name": "B", "components": [{ "type": "LifecycleRecorder", "m_Config": "@Alpha" }] }
            ] }
            """);
        ContentSystem.Initialize(new ContentOptions { root = root, cacheRoot = Path.Combine(scope.temp, "cache") });
        // Capture starts after Initialize, so the log holds only what the load itself reports.
        using var log = Log.Capture();
        var handle = ContentScenes.LoadSceneAsync("Broken");
        scope.host.StepFrames(2);
        Assert.Equal(ContentStatus.Succeeded, handle.Status);
        // B is at index 1, so A was still created despite its faults.
        var b = handle.Result.Scene.GetRootObjects()[1].GetComponent<LifecycleRecorder>()!;
        Assert.NotNull(b.m_Config);
        var errors = log.Lines.Where(l => l.level == LogLevel.Error).Select(l => l.message).ToList();
        // One error per fault, each naming the file and the object; neither stops the other from
        // being found.
        Assert.Equal(2, errors.Count);
        Assert.All(errors, e => Assert.StartsWith("SceneLoadOperation.Build: scenes/Broken.json [A]", e));
        Assert.Contains(errors, e => e.Contains("m_Other") && e.Contains("no object \"A/Missing\""));
        Assert.Contains(errors, e => e.Contains("NoSuchComponent"));
    }
}
