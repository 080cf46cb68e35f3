/*
 * Walks through a sequence of scenes, collecting objects with an empty mesh filter, then logs a
 * summary. Awake requests the first scene, and the loader calls Check, which fills the results and
 * marks the scene as handled. Update waits for that mark and for the delay before requesting the
 * next scene. When none is left, it makes a last loader call, writes the reports and disables the
 * component.
 */
using System.Globalization;
using System.Text;
using Engine;
using Fennick.Utils;

namespace Fennick.RuntimeTools;

/// <summary>Loads the loader's scenes one by one and reports every object whose mesh filter has no mesh.</summary>
public class MissingMeshFinder : SceneComponent
{
    public static readonly string s_Failed = Common.ColorString("Failed", new Color(1f, 0f, 0f, 1f));
    public static readonly string s_Passed = Common.ColorString("Passed", new Color(0f, 1f, 0f, 1f));

    public SceneSequenceLoader m_Loader;
    public float m_LoadDelay;
    public bool m_PrintFailedObjects = true;
    [NonSerialized] private OrderedDictionary<string, List<SceneObject>> m_Results = new();
    [NonSerialized] private bool m_SceneHandled;
    [NonSerialized] private float m_ElapsedTime;
    /// <summary>
    /// True when the last checked scene has at least one missing mesh, whatever the name suggests;
    /// its negation is passed to the next LoadNext call.
    /// </summary>
    [NonSerialized] private bool m_ValidScene;

    internal IReadOnlyDictionary<string, List<SceneObject>> results => m_Results;

    protected override void Awake()
    {
        m_Results = new OrderedDictionary<string, List<SceneObject>>();
        if (m_Loader is null)
        {
            Log.Error("MissingMeshFinder::Awake has no scene loader");
            // Without a loader Check never runs, so m_SceneHandled stays false and Update returns
            // before touching m_Loader.
            return;
        }
        m_Loader.LoadNext(Check, true);
    }

    private void Check(Scene scene)
    {
        var missing = new List<SceneObject>();
        // Keyed by scene name: a second scene of the same name replaces the earlier list.
        m_Results[scene.name] = missing;
        foreach (var root in scene.GetRootObjects())
            Walk(root, missing);
        m_SceneHandled = true;
        m_ValidScene = missing.Count > 0;
    }

    /// <summary>
    /// Visits the object and then all its descendants depth first. An object without a mesh filter
    /// is not reported, but its children are still searched.
    /// </summary>
    private static void Walk(SceneObject obj, List<SceneObject> missing)
    {
        if (obj.GetComponent<MeshFilter>() is { } filter && filter.sharedMesh is null)
            missing.Add(obj);
        var transform = obj.transform;
        for (int i = 0; i < transform.childCount; i++)
            Walk(transform.GetChild(i).sceneObject, missing);
    }

    protected override void Update()
    {
        m_ElapsedTime += Engine.Time.deltaTime;
        // The time counts from the load request. With a delay of 2 seconds, a scene checked after
        // 0.5 waits until 2, while one checked after 3 moves on at the next Update.
        if (m_ElapsedTime < m_LoadDelay || !m_SceneHandled)
            return;
        if (!m_Loader.HasNext())
        {
            m_Loader.LoadNext(null, !m_ValidScene);
            WriteResults();
            if (m_PrintFailedObjects)
                WriteFailedObjects();
            // Stops further updates, which would otherwise write the reports again.
            enabled = false;
            return;
        }
        // Cleared before the request, because a loader that calls Check before returning would
        // otherwise have its mark erased and the sequence would stall.
        m_SceneHandled = false;
        m_Loader.LoadNext(Check, !m_ValidScene);
        m_ElapsedTime = 0f;
    }

    /// <summary>
    /// Builds one message for all scenes: a passed or failed mark, the count, and the full path of
    /// each object found.
    /// </summary>
    private void WriteResults()
    {
        var text = new StringBuilder();
        foreach (var (scene, objects) in m_Results)
        {
            var paths = new StringBuilder();
            foreach (var obj in objects)
                paths.AppendFormat(CultureInfo.InvariantCulture, "Obj:{0}\n", Common.GetObjectFullPath(obj.transform));
            text.AppendFormat(CultureInfo.InvariantCulture, "Scene:{0} {1} Invalid Count:{2}\n{3}",
                scene, objects.Count > 0 ? s_Failed : s_Passed, objects.Count, paths);
        }
        Log.Debug(string.Format(CultureInfo.InvariantCulture, "{0}::\n{1}", "MissingMeshFinder", text));
    }

    /// <summary>
    /// Logs each object separately and passes it along as the message's context.
    /// </summary>
    private void WriteFailedObjects()
    {
        foreach (var (_, objects) in m_Results)
        {
            foreach (var obj in objects)
                Log.Debug(string.Format(CultureInfo.InvariantCulture, "{0}::{1}", "MissingMeshFinder", obj.name), obj);
        }
    }
}
