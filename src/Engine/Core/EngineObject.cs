using System.Numerics;

namespace Engine;

/// <summary>
/// Base of everything the engine owns (scene objects, components, assets).
/// A destroyed object compares equal to null through <c>==</c>, <c>!=</c> and the bool conversion;
/// <c>is null</c> and <c>?.</c> bypass the operators and see the live reference.
/// </summary>
public abstract class EngineObject
{
    private static int s_nextId;
    private readonly int m_id = Interlocked.Increment(ref s_nextId);
    private string m_ObjectName = "";
    internal bool destroyed;
    internal bool destroyQueued;
    internal bool dying;

    /// <summary>The object's name (a component's name is its scene object's).</summary>
    public virtual string name
    {
        get => m_ObjectName;
        set => m_ObjectName = value ?? "";
    }

    /// <summary>True until the object is destroyed.</summary>
    internal bool isAlive => !destroyed;

    public int GetInstanceID() => m_id;

    public static implicit operator bool(EngineObject? obj) => obj is not null && !obj.destroyed;

    public static bool operator ==(EngineObject? a, EngineObject? b)
    {
        var aLive = a is not null && !a.destroyed;
        var bLive = b is not null && !b.destroyed;
        if (!aLive || !bLive)
        {
            return aLive == bLive;
        }
        return ReferenceEquals(a, b);
    }

    public static bool operator !=(EngineObject? a, EngineObject? b) => !(a == b);

    // Reference identity keeps hash sets and dictionaries sound even for destroyed keys.
    public override bool Equals(object? obj) => ReferenceEquals(this, obj);

    public override int GetHashCode() => m_id;

    public override string ToString() => $"{name} ({GetType().Name})";

    /// <summary>Destroys the object at the end of the frame (after <paramref name="delay"/> seconds of scaled time).</summary>
    public static void Destroy(EngineObject? obj, float delay = 0f)
    {
        if (obj is null || obj.destroyed)
        {
            return;
        }
        World.QueueDestroy(obj, delay);
    }

    /// <summary>Destroys the object now: its components get <c>OnDisable</c> and <c>OnDestroy</c> before this returns.</summary>
    public static void DestroyImmediate(EngineObject? obj)
    {
        if (obj is null || obj.destroyed)
        {
            return;
        }
        World.DestroyNow(obj);
    }

    /// <summary>Clones <paramref name="template"/> with its whole tree, components and serialized fields; the clone keeps the template's local placement under <paramref name="parent"/>.</summary>
    public static SceneObject Instantiate(SceneObject template, Transform? parent = null) => Cloner.Clone(template, parent, null, null);

    /// <summary>Clones <paramref name="template"/> and places it at a world position and rotation.</summary>
    public static SceneObject Instantiate(SceneObject template, Vector3 position, Quaternion rotation, Transform? parent = null) => Cloner.Clone(template, parent, position, rotation);

    /// <summary>Clones the component's scene object and returns the clone's matching component.</summary>
    public static T Instantiate<T>(T component, Transform? parent = null) where T : SceneComponent
    {
        ArgumentNullException.ThrowIfNull(component);
        return Cloner.CloneComponent(component, parent);
    }

}
