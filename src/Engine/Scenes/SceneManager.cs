namespace Engine;

/// <summary>The loaded scenes and the active one (where new root objects go). Loading scenes from content lives in the content layer.</summary>
public static class SceneManager
{
    private static readonly List<Scene> s_scenes = new();
    private static Scene? s_active;

    /// <summary>Raised with (previous, next) when the active scene changes.</summary>
    public static event Action<Scene?, Scene>? activeSceneChanged;

    /// <summary>Raised after a scene is closed (its objects destroyed).</summary>
    public static event Action<Scene>? sceneUnloaded;

    public static Scene activeScene
    {
        get
        {
            if (s_active is null)
            {
                s_active = CreateScene("Untitled");
            }
            return s_active;
        }
    }

    public static int sceneCount => s_scenes.Count;

    public static Scene GetSceneAt(int index) => s_scenes[index];

    /// <summary>Creates an empty loaded scene; the first scene created becomes the active one.</summary>
    public static Scene CreateScene(string name)
    {
        var scene = new Scene(name ?? "");
        s_scenes.Add(scene);
        s_active ??= scene;
        return scene;
    }

    public static Scene? GetSceneByName(string name)
    {
        foreach (var s in s_scenes)
        {
            if (s.name == name)
            {
                return s;
            }
        }
        return null;
    }

    public static bool SetActiveScene(Scene scene)
    {
        if (scene is null || !scene.isLoaded || !s_scenes.Contains(scene))
        {
            Log.Error($"SceneManager.SetActiveScene: scene {scene?.name ?? "null"} is not loaded");
            return false;
        }
        if (scene == s_active)
        {
            return true;
        }
        var previous = s_active;
        s_active = scene;
        EventRaise.Each(activeSceneChanged, previous, scene, "SceneManager.activeSceneChanged");
        return true;
    }

    /// <summary>Moves a root object (with its tree) to another loaded scene.</summary>
    public static void MoveSceneObjectToScene(SceneObject obj, Scene scene)
    {
        if (!obj || scene is null || !scene.isLoaded)
        {
            Log.Error("SceneManager.MoveSceneObjectToScene: object destroyed or scene not loaded");
            return;
        }
        if (obj.transform.parent != null)
        {
            Log.Error($"SceneManager.MoveSceneObjectToScene: {obj.name} is not a root object");
            return;
        }
        if (obj.rootScene == scene)
        {
            return;
        }
        obj.rootScene?.roots.Remove(obj);
        obj.rootScene = scene;
        scene.roots.Add(obj);
    }

    /// <summary>Destroys every object of the scene (with their <c>OnDisable</c>/<c>OnDestroy</c>) and removes it from the loaded scenes.</summary>
    public static void CloseScene(Scene scene)
    {
        if (scene is null || !s_scenes.Contains(scene))
        {
            return;
        }
        foreach (var root in scene.GetRootObjects())
        {
            EngineObject.DestroyImmediate(root);
        }
        // objects made by the teardown itself (an OnDestroy creating one in the active scene) must not stay in a closed scene
        var madeDuringClose = scene.GetRootObjects();
        scene.roots.Clear();
        scene.isLoaded = false;
        s_scenes.Remove(scene);
        if (s_active == scene)
        {
            var previous = s_active;
            s_active = s_scenes.Count > 0 ? s_scenes[0] : null;
            if (s_active is not null)
            {
                EventRaise.Each(activeSceneChanged, previous, s_active, "SceneManager.activeSceneChanged");
            }
        }
        foreach (var obj in madeDuringClose)
        {
            var target = activeScene;
            obj.rootScene = target;
            target.roots.Add(obj);
        }
        EventRaise.Each(sceneUnloaded, scene, "SceneManager.sceneUnloaded");
    }

    internal static IReadOnlyList<Scene> scenes => s_scenes;

    internal static void ResetAll()
    {
        foreach (var s in s_scenes)
        {
            s.isLoaded = false;
            s.roots.Clear();
        }
        s_scenes.Clear();
        s_active = null;
        activeSceneChanged = null;
        sceneUnloaded = null;
    }
}
