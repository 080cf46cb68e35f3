/*
 * Stores triangle geometry in parallel arrays and keeps them consistent as they are replaced. The
 * vertices come first: the normals, texture coordinates and triangles are checked against the
 * current vertex count, so assign them after the vertices. Public array properties copy in both
 * directions, so editing a returned array changes nothing until it is assigned back, while the
 * internal spans view the stored arrays without copying.
 */
using System.Numerics;

namespace Engine;

/// <summary>Triangles with per-vertex positions, normals and texture coordinates, in the owner's local space.</summary>
public sealed class Mesh : EngineObject
{
    private Vector3[] m_Vertices = Array.Empty<Vector3>();
    /// <summary>
    /// Either empty or exactly as long as m_Vertices; m_Uv keeps the same rule.
    /// </summary>
    private Vector3[] m_Normals = Array.Empty<Vector3>();
    private Vector2[] m_Uv = Array.Empty<Vector2>();
    private int[] m_Triangles = Array.Empty<int>();
    private Bounds m_Bounds;

    public Mesh(string name = "")
    {
        this.name = name;
    }

    /// <summary>
    /// Setting the vertices recomputes the bounds; normals and texture coordinates of another length are dropped, and so
    /// are the triangles when some of them refer past the new vertices.
    /// </summary>
    public Vector3[] vertices
    {
        get => (Vector3[])m_Vertices.Clone();
        set
        {
            m_Vertices = (Vector3[])(value ?? Array.Empty<Vector3>()).Clone();
            // When the count stays the same the old normals are kept even though positions may
            // have moved, so call RecalculateNormals if the shape changed.
            if (m_Normals.Length != m_Vertices.Length)
            {
                m_Normals = Array.Empty<Vector3>();
            }
            if (m_Uv.Length != m_Vertices.Length)
            {
                m_Uv = Array.Empty<Vector2>();
            }
            // Only the upper limit needs a test, because the triangles setter has already refused
            // negative indices.
            if (Array.Exists(m_Triangles, i => i >= m_Vertices.Length))
            {
                m_Triangles = Array.Empty<int>();
            }
            RecalculateBounds();
        }
    }

    public Vector3[] normals
    {
        get => (Vector3[])m_Normals.Clone();
        set => m_Normals = CheckLength(value, nameof(normals));
    }

    public Vector2[] uv
    {
        get => (Vector2[])m_Uv.Clone();
        set => m_Uv = CheckLength(value, nameof(uv));
    }

    /// <summary>Three vertex indices per triangle; a list with an index out of range is refused.</summary>
    public int[] triangles
    {
        get => (int[])m_Triangles.Clone();
        set
        {
            value ??= Array.Empty<int>();
            // Null has become an empty list, which passes and clears the triangles. A refused list
            // leaves the previous one in place.
            if (value.Length % 3 != 0 || Array.Exists(value, i => i < 0 || i >= m_Vertices.Length))
            {
                Log.Error($"Mesh::triangles {name}: {value.Length} indices do not form triangles over {m_Vertices.Length} vertices");
                return;
            }
            m_Triangles = (int[])value.Clone();
        }
    }

    public int vertexCount => m_Vertices.Length;

    public Bounds bounds => m_Bounds;

    internal ReadOnlySpan<Vector3> vertexSpan => m_Vertices;

    internal ReadOnlySpan<Vector3> normalSpan => m_Normals;

    internal ReadOnlySpan<Vector2> uvSpan => m_Uv;

    internal ReadOnlySpan<int> triangleSpan => m_Triangles;

    public void RecalculateBounds()
    {
        if (m_Vertices.Length == 0)
        {
            m_Bounds = default;
            return;
        }
        // Starting from the first vertex rather than zero keeps the origin out of the box when the
        // mesh lies away from it.
        var min = m_Vertices[0];
        var max = m_Vertices[0];
        foreach (var v in m_Vertices)
        {
            min = Vector3.Min(min, v);
            max = Vector3.Max(max, v);
        }
        m_Bounds = Bounds.FromMinMax(min, max);
    }

    /// <summary>Smooth normals: each vertex gets the normalised sum of its triangles' normals.</summary>
    public void RecalculateNormals()
    {
        var n = new Vector3[m_Vertices.Length];
        for (var i = 0; i + 2 < m_Triangles.Length; i += 3)
        {
            int a = m_Triangles[i], b = m_Triangles[i + 1], c = m_Triangles[i + 2];
            // clockwise front faces, as seen from outside
            var face = Vector3.Cross(m_Vertices[b] - m_Vertices[a], m_Vertices[c] - m_Vertices[a]);
            // The cross product is not normalised, and its length is twice the triangle's area, so
            // larger triangles pull the shared normal harder.
            n[a] += face;
            n[b] += face;
            n[c] += face;
        }
        for (var i = 0; i < n.Length; i++)
        {
            // A vertex with no triangles, or whose faces cancel out, has a zero sum that cannot be
            // normalised, so it gets +y.
            n[i] = n[i].LengthSquared() > 0f ? Vector3.Normalize(n[i]) : Vector3.UnitY;
        }
        m_Normals = n;
    }

    public void Clear()
    {
        m_Vertices = Array.Empty<Vector3>();
        m_Normals = Array.Empty<Vector3>();
        m_Uv = Array.Empty<Vector2>();
        m_Triangles = Array.Empty<int>();
        m_Bounds = default;
    }

    /// <summary>
    /// Returns what the caller should store: a copy of the new values, or an empty array for null.
    /// </summary>
    private T[] CheckLength<T>(T[]? value, string what)
    {
        value ??= Array.Empty<T>();
        if (value.Length != 0 && value.Length != m_Vertices.Length)
        {
            Log.Error($"Mesh::{what} {name}: {value.Length} values for {m_Vertices.Length} vertices");
            // Handing back the stored array makes the caller's assignment change nothing. The cast
            // through object is needed because T is only known by the property name: Vector3 for
            // normals, Vector2 for uv.
            return what == nameof(normals) ? (T[])(object)m_Normals : (T[])(object)m_Uv;
        }
        return (T[])value.Clone();
    }
}
