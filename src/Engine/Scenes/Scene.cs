/*
 * Keeps the ordered root list that SceneObject, Transform and SceneManager edit directly;
 * descendants are reached only through their root's transform.
 */
namespace Engine;

/// <summary>A set of root scene objects loaded together.</summary>
public sealed class Scene
{
    internal readonly List<SceneObject> roots = new();

    internal Scene(string name)
    {
        this.name = name;
        isLoaded = true;
    }

    public string name { get; }

    public bool isLoaded { get; internal set; }

    /// <summary>
    /// Counts the raw list, including destroyed entries that GetRootObjects skips.
    /// </summary>
    public int rootCount => roots.Count;

    /// <summary>The live root objects in order.</summary>
    public SceneObject[] GetRootObjects()
    {
        // The separate array lets CloseScene destroy roots while looping.
        var result = new List<SceneObject>(roots.Count);
        foreach (var r in roots)
        {
            if (r)
            {
                result.Add(r);
            }
        }
        return result.ToArray();
    }

    public override string ToString() => $"Scene {name}";
}
