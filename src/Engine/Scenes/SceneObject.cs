using System.Diagnostics.CodeAnalysis;

namespace Engine;

/// <summary>
/// An object of a scene: a name, tag, layer, active flag, a <see cref="Transform"/> placing it in a hierarchy, and components.
/// <para>
/// Lifecycle batches: between <see cref="BeginBatch"/> and the matching <see cref="EndBatch"/> (or inside
/// <c>using (SceneObject.BeginBatch()) { ... }</c>) objects and components can be built and wired without any
/// <c>Awake</c>/<c>OnEnable</c> running; the outermost <c>EndBatch</c> then runs every pending <c>Awake</c> (each followed by its
/// <c>OnEnable</c> when active and enabled), in creation order. <c>Start</c> always waits for the next frame, so a whole scene or
/// prefab tree is created before any of its components starts. Deactivation and destruction are never deferred.
/// </para>
/// </summary>
public sealed class SceneObject : EngineObject
{
    internal readonly List<SceneComponent> components = new();
    internal Scene? rootScene;
    private bool m_activeSelf = true;
    private string m_tag = Untagged;
    private int m_layer;

    public const string Untagged = "Untagged";

    /// <summary>Creates an active root object in the active scene.</summary>
    public SceneObject(string name = "") : this(null, name, null)
    {
    }

    /// <summary>Creates an active root object with the given components; a <see cref="Transform"/> subtype among them replaces the plain transform.</summary>
    public SceneObject(string name, params Type[] componentTypes) : this(null, name, FindTransformType(componentTypes))
    {
        foreach (var t in componentTypes)
        {
            if (!typeof(Transform).IsAssignableFrom(t))
            {
                AddComponent(t);
            }
        }
    }

    internal SceneObject(Scene? scene, string name, Type? transformType)
    {
        this.name = name;
        transform = (Transform)World.Construct(transformType ?? typeof(Transform), this);
        components.Add(transform);
        rootScene = scene ?? SceneManager.activeScene;
        rootScene.roots.Add(this);
        World.RegisterObject(this);
    }

    public Transform transform { get; internal set; }

    public SceneObject sceneObject => this;

    public string tag
    {
        get => m_tag;
        set => m_tag = string.IsNullOrEmpty(value) ? Untagged : value;
    }

    public int layer
    {
        get => m_layer;
        set => m_layer = value;
    }

    public bool activeSelf => m_activeSelf;

    public bool activeInHierarchy
    {
        get
        {
            for (var t = transform; t is not null; t = t.parentInternal)
            {
                if (!t.sceneObject.m_activeSelf)
                {
                    return false;
                }
            }
            return !destroyed;
        }
    }

    /// <summary>The scene of the hierarchy's root.</summary>
    public Scene scene => transform.root.sceneObject.rootScene ?? SceneManager.activeScene;

    public bool CompareTag(string tag) => m_tag == tag;

    public void SetActive(bool value)
    {
        if (destroyed || dying || value == m_activeSelf)
        {
            return;
        }
        var parentActive = transform.parentInternal is null || transform.parentInternal.sceneObject.activeInHierarchy;
        m_activeSelf = value;
        World.HierarchyChanged();
        if (parentActive)
        {
            World.OnHierarchyActivityChanged(this, value);
        }
    }

    internal void SetActiveSilently(bool value)
    {
        m_activeSelf = value;
        World.HierarchyChanged();
    }

    // ----- components

    public T AddComponent<T>() where T : SceneComponent => (T)AddComponent(typeof(T));

    public SceneComponent AddComponent(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (!typeof(SceneComponent).IsAssignableFrom(type) || type.IsAbstract)
        {
            throw new ArgumentException($"{type.Name} is not a concrete SceneComponent", nameof(type));
        }
        if (destroyed)
        {
            throw new InvalidOperationException($"AddComponent({type.Name}) on a destroyed object");
        }
        if (typeof(Transform).IsAssignableFrom(type))
        {
            return ReplaceTransform(type);
        }
        var c = (SceneComponent)World.Construct(type, this);
        components.Add(c);
        World.RegisterComponent(c);
        World.OnComponentAdded(c);
        return c;
    }

    private Transform ReplaceTransform(Type type)
    {
        if (transform.GetType() == type)
        {
            return transform;
        }
        var old = transform;
        var t = (Transform)World.Construct(type, this);
        t.CopyPlacementFrom(old);
        transform = t;
        components[0] = t;
        old.destroyed = true;
        return t;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components)
        {
            if (c is T t && !c.destroyed)
            {
                return t;
            }
        }
        return null;
    }

    public SceneComponent? GetComponent(Type type)
    {
        foreach (var c in components)
        {
            if (!c.destroyed && type.IsInstanceOfType(c))
            {
                return c;
            }
        }
        return null;
    }

    public bool TryGetComponent<T>([NotNullWhen(true)] out T? component) where T : class
    {
        component = GetComponent<T>();
        return component is not null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in components)
        {
            if (c is T t && !c.destroyed)
            {
                list.Add(t);
            }
        }
        return list.ToArray();
    }

    /// <summary>Searches this object, then its descendants depth-first; inactive objects only when asked.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        return FindInChildren<T>(this, includeInactive);
    }

    private static T? FindInChildren<T>(SceneObject obj, bool includeInactive) where T : class
    {
        if (!includeInactive && !obj.activeInHierarchy)
        {
            return null;
        }
        var own = obj.GetComponent<T>();
        if (own is not null)
        {
            return own;
        }
        foreach (var child in obj.transform.childList)
        {
            var found = FindInChildren<T>(child.sceneObject, includeInactive);
            if (found is not null)
            {
                return found;
            }
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(this, includeInactive, list);
        return list.ToArray();
    }

    private static void CollectInChildren<T>(SceneObject obj, bool includeInactive, List<T> list) where T : class
    {
        if (!includeInactive && !obj.activeInHierarchy)
        {
            return;
        }
        foreach (var c in obj.components)
        {
            if (c is T t && !c.destroyed)
            {
                list.Add(t);
            }
        }
        foreach (var child in obj.transform.childList)
        {
            CollectInChildren(child.sceneObject, includeInactive, list);
        }
    }

    /// <summary>Searches this object, then its ancestors.</summary>
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (var t = transform; t is not null; t = t.parentInternal)
        {
            var o = t.sceneObject;
            if (!includeInactive && !o.activeInHierarchy)
            {
                continue;
            }
            var found = o.GetComponent<T>();
            if (found is not null)
            {
                return found;
            }
        }
        return null;
    }

    public T[] GetComponentsInParent<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        for (var t = transform; t is not null; t = t.parentInternal)
        {
            var o = t.sceneObject;
            if (!includeInactive && !o.activeInHierarchy)
            {
                continue;
            }
            list.AddRange(o.GetComponents<T>());
        }
        return list.ToArray();
    }

    // ----- finding

    /// <summary>The first active object with the tag, across loaded scenes.</summary>
    public static SceneObject? FindWithTag(string tag)
    {
        foreach (var o in World.EnumerateObjects(false))
        {
            if (o.m_tag == tag)
            {
                return o;
            }
        }
        return null;
    }

    public static SceneObject[] FindObjectsWithTag(string tag)
    {
        var list = new List<SceneObject>();
        foreach (var o in World.EnumerateObjects(false))
        {
            if (o.m_tag == tag)
            {
                list.Add(o);
            }
        }
        return list.ToArray();
    }

    /// <summary>The first active object of the loaded scenes with that name.</summary>
    public static SceneObject? Find(string name)
    {
        foreach (var o in World.EnumerateObjects(false))
        {
            if (o.name == name)
            {
                return o;
            }
        }
        return null;
    }

    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        foreach (var o in World.EnumerateObjects(includeInactive))
        {
            var c = o.GetComponent<T>();
            if (c is not null)
            {
                return c;
            }
        }
        return null;
    }

    public static T[] FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (var o in World.EnumerateObjects(includeInactive))
        {
            list.AddRange(o.GetComponents<T>());
        }
        return list.ToArray();
    }

    // ----- lifecycle batches

    /// <summary>Starts a lifecycle batch (see the class remarks); dispose the result or call <see cref="EndBatch"/>.</summary>
    public static LifecycleBatch BeginBatch()
    {
        World.BeginBatch();
        return new LifecycleBatch();
    }

    /// <summary>Ends a lifecycle batch; the outermost end runs the pending <c>Awake</c>/<c>OnEnable</c>.</summary>
    public static void EndBatch() => World.EndBatch();

    public static bool isBatching => World.batchDepth > 0;

    private static Type? FindTransformType(Type[] types)
    {
        foreach (var t in types)
        {
            if (typeof(Transform).IsAssignableFrom(t))
            {
                return t;
            }
        }
        return null;
    }
}
