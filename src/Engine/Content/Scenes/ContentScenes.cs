namespace Engine.Content;

/// <summary>
/// Scenes by name: <c>scenes/&lt;Name&gt;.json</c> (or a scene entry of the catalogue with that key) loaded additively,
/// and unloaded, which destroys every object of the scene. The active scene itself is kept by <see cref="SceneManager"/>.
/// </summary>
public static class ContentScenes
{
    /// <summary>Loads a scene additively; the handle's percent complete follows the load, its result is the scene.</summary>
    public static ContentHandle<SceneInstance> LoadSceneAsync(string name)
    {
        if (ContentSystem.TryState("ContentScenes.LoadSceneAsync") is not { } state) return default;
        if (state.locations.TryGetValue(name ?? "", out var list) && list.FirstOrDefault(l => l.Kind == ContentKind.Scene) is { } location)
            return ContentScenes.StartLoad(state, Path.GetFileNameWithoutExtension(location.InternalId), () => state.PathOf(location), new[] { location });
        var sceneName = name ?? "";
        return StartLoad(state, sceneName, () => state.sceneFiles.TryGetValue(sceneName, out var path) ? path : null, Array.Empty<ResourceLocation>());
    }

    /// <summary>Unloads a loaded scene in a later frame; the scene's load handle is released with it.</summary>
    public static ContentHandle<SceneInstance> UnloadSceneAsync(Scene scene, bool autoReleaseHandle = true)
    {
        if (ContentSystem.TryState("ContentScenes.UnloadSceneAsync") is not { } state) return default;
        if (scene is null || !scene.isLoaded)
        {
            Log.Error($"ContentScenes.UnloadSceneAsync: scene {scene?.name ?? "null"} is not loaded");
            return default;
        }
        var lease = ContentKeys.Start(new SceneUnloadOperation(state, scene));
        lease.autoRelease = autoReleaseHandle;
        return new ContentHandle<SceneInstance>(lease);
    }

    /// <summary>The text of a scene file holding the scene's objects as they are now.</summary>
    public static string WriteScene(Scene scene, List<ContentError> errors)
    {
        var state = ContentSystem.isInitialized ? ContentSystem.State : null;
        var roots = scene.GetRootObjects();
        var writer = new TreeWriter(roots, $"scenes/{scene.name}.json", errors, state?.assets, state?.prefabs);
        var objects = new Newtonsoft.Json.Linq.JArray();
        foreach (var root in roots) objects.Add(writer.WriteNode(root));
        return new Newtonsoft.Json.Linq.JObject { ["objects"] = objects }.ToString(Newtonsoft.Json.Formatting.Indented);
    }

    /// <summary>The text of a prefab file holding <paramref name="root"/> and its children.</summary>
    public static string WritePrefab(SceneObject root, List<ContentError> errors)
    {
        var state = ContentSystem.isInitialized ? ContentSystem.State : null;
        var writer = new TreeWriter(new[] { root }, root.name + ".json", errors, state?.assets, state?.prefabs);
        return writer.WriteNode(root).ToString(Newtonsoft.Json.Formatting.Indented);
    }

    internal static ContentHandle<SceneInstance> StartLoad(ContentState state, string name, Func<string?> path, IEnumerable<ResourceLocation> locations)
    {
        var op = new SceneLoadOperation(state, name, path);
        var waits = false;
        foreach (var pack in RemoteContent.MissingPacks(state, locations))
        {
            op.AddDependency(ContentKeys.Download(state, pack));
            waits = true;
        }
        var lease = ContentKeys.Start(op);
        op.lease = lease;
        if (!waits) op.ParseAhead();
        return new ContentHandle<SceneInstance>(lease);
    }
}
