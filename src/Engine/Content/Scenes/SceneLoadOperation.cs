using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Engine.Content;

/// <summary>
/// Loads a scene file additively over two frames: the file is read and parsed, then the tree is built in one lifecycle
/// batch, so every <c>Awake</c> (with its <c>OnEnable</c>) of the scene runs before any of its <c>Start</c>s. A scene
/// that waits for nothing is parsed on a worker from the moment it is asked for; its first frame takes what the
/// worker made (waiting for it if need be), so the frames stay the same and the main thread is spared the parse.
/// </summary>
internal sealed class SceneLoadOperation : ContentOperation
{
    private readonly ContentState m_State;
    private readonly string m_SceneName;
    private readonly Func<string?> m_Path;
    private JObject? m_Json;
    private string m_Display = "";
    private Scene? m_Scene;
    private (string path, Task<JToken> parse)? m_Early;

    public SceneLoadOperation(ContentState state, string sceneName, Func<string?> path) : base($"Scene {sceneName}")
    {
        m_State = state;
        m_SceneName = sceneName;
        m_Path = path;
    }

    public HandleLease? lease;

    /// <summary>Starts parsing the scene's file on a worker; called when nothing has to arrive first.</summary>
    public void ParseAhead()
    {
        if (m_Early is not null || m_Json is not null) return;
        var path = m_Path();
        if (path is null || !File.Exists(path)) return;
        m_Early = (path, Task.Run(() => ContentJson.Parse(ContentPaths.ReadText(path), ContentJson.MaxTreeDepth)));
    }

    protected override float progress => m_Json is null ? 0f : 0.5f;

    public override void Execute()
    {
        if (WaitForDependencies()) return;
        if (m_Json is null)
        {
            Read();
            return;
        }
        Build();
    }

    private void Read()
    {
        var path = m_Path();
        if (path is null || !File.Exists(path))
        {
            m_State.sceneFailures.Add(new ContentError(path is null ? m_SceneName : ContentPaths.Relative(m_State.root, path), "", "", $"the scene \"{m_SceneName}\" has no file"));
            Fail(new InvalidKeyException(m_SceneName, typeof(SceneInstance)));
            return;
        }
        m_Display = path.StartsWith(m_State.root, StringComparison.Ordinal) ? ContentPaths.Relative(m_State.root, path) : ContentPaths.Relative(m_State.packsCache, path);
        try
        {
            // a parse made ahead of another file than the one to read now is not used
            var early = m_Early is { } ahead && ahead.path == path ? ahead.parse : null;
            m_Early = null;
            var token = early is not null ? early.GetAwaiter().GetResult() : ContentJson.Parse(ContentPaths.ReadText(path), ContentJson.MaxTreeDepth);
            m_Json = token as JObject ?? throw new JsonReaderException("a scene file is a JSON object");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            var failure = new ContentError(m_Display, "", "", "cannot read the scene: " + e.Message);
            m_State.sceneFailures.Add(failure);
            ContentSystem.Report(m_State, new List<ContentError> { failure }, "SceneLoadOperation.Read");
            Fail(new InvalidDataException($"{m_Display}: {e.Message}", e));
        }
    }

    private void Build()
    {
        var errors = new List<ContentError>();
        var scene = SceneManager.CreateScene(m_SceneName);
        m_Scene = scene;
        using (SceneObject.BeginBatch())
        {
            var reader = new TreeReader(m_Display, errors, m_State.assets, m_State.prefabs);
            foreach (var p in m_Json!.Properties())
            {
                if (p.Name != "objects") errors.Add(new ContentError(m_Display, "", p.Name, $"unknown scene key \"{p.Name}\""));
            }
            if (m_Json["objects"] is JArray objects)
            {
                for (int i = 0; i < objects.Count; i++) reader.CreateRoot(objects[i], scene, null, $"objects[{i}]");
            }
            else
            {
                errors.Add(new ContentError(m_Display, "", "objects", "a scene holds an array \"objects\""));
            }
            reader.Finish();
        }
        ContentSystem.Report(m_State, errors, "SceneLoadOperation.Build");
        ContentSystem.Report(m_State, m_State.prefabs.errors, "SceneLoadOperation.Build");
        if (lease is not null && !lease.released) m_State.sceneLoads[scene] = lease;
        Succeed(new SceneInstance(scene));
    }

    protected override void OnDestroyed()
    {
        if (m_Scene is null) return;
        m_State.sceneLoads.Remove(m_Scene);
        if (m_Scene.isLoaded) SceneManager.CloseScene(m_Scene);
    }
}
