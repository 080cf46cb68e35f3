/*
 * Passes its local centre and size to the box helpers of Collider, which apply the object's
 * transform per call. Nothing in world space is stored here, so a moved or scaled object answers
 * correctly on the next query.
 */
using System.Numerics;

namespace Engine;

/// <summary>A box in the object's local space (rotated and scaled with it).</summary>
public class BoxCollider : Collider
{
    [SerializeField] private Vector3 m_Center;
    [SerializeField] private Vector3 m_Size = Vector3.One;

    public Vector3 center
    {
        get => m_Center;
        set => m_Center = value;
    }

    public Vector3 size
    {
        get => m_Size;
        // A negative size is mirrored rather than refused: (-2, 1, 1) is kept as (2, 1, 1).
        set => m_Size = Vector3.Abs(value);
    }

    public override Bounds bounds => LocalBoxBounds(m_Center, m_Size);

    public override Vector3 ClosestPoint(Vector3 position) => ClosestOnLocalBox(position, m_Center, m_Size);

    internal override bool Intersect(Ray ray, out float distance, out Vector3 normal) => IntersectLocalBox(ray, m_Center, m_Size, out distance, out normal);
}
