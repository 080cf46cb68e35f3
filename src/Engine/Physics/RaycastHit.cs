using System.Numerics;

namespace Engine;

/// <summary>Where a ray met a collider.</summary>
public struct RaycastHit
{
    public Vector3 point { get; internal set; }

    /// <summary>The surface normal at the hit, in world space.</summary>
    public Vector3 normal { get; internal set; }

    /// <summary>Distance from the ray's origin.</summary>
    public float distance { get; internal set; }

    public Collider collider { get; internal set; }

    public Transform transform => collider.transform;

    public SceneObject sceneObject => collider.sceneObject;
}
