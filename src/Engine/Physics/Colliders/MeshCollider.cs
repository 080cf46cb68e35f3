/*
 * Picks a mesh and hands its local bounds to the box helpers of Collider, so rays meet the box and
 * not the triangles. Without a mesh it cannot be hit and shrinks to the object's position.
 */
using System.Numerics;

namespace Engine;

/// <summary>A mesh's shape, approximated by the mesh's local bounds (a box that turns and scales with the object).</summary>
public class MeshCollider : Collider
{
    [SerializeField] private Mesh? m_Mesh;

    public Mesh? sharedMesh
    {
        get => m_Mesh;
        set => m_Mesh = value;
    }

    /// <summary>
    /// The assigned mesh wins; otherwise the object's MeshFilter is asked on each access, so a mesh
    /// swapped there counts at once.
    /// </summary>
    private Mesh? effectiveMesh => m_Mesh ?? GetComponent<MeshFilter>()?.sharedMesh;

    public override Bounds bounds
    {
        get
        {
            var m = effectiveMesh;
            return m is null ? new Bounds(transform.position, default) : LocalBoxBounds(m.bounds.center, m.bounds.size);
        }
    }

    public override Vector3 ClosestPoint(Vector3 position)
    {
        var m = effectiveMesh;
        return m is null ? transform.position : ClosestOnLocalBox(position, m.bounds.center, m.bounds.size);
    }

    internal override bool Intersect(Ray ray, out float distance, out Vector3 normal)
    {
        var m = effectiveMesh;
        if (m is null)
        {
            distance = 0f;
            normal = default;
            return false;
        }
        return IntersectLocalBox(ray, m.bounds.center, m.bounds.size, out distance, out normal);
    }
}
