/*
 * Generates the geometry of the built-in shapes on first request and caches one mesh per type. Get
 * looks the type up and calls Build on a miss; Build lets a shape method fill a Builder with
 * vertices and triangles, then turns that into a Mesh. Shape methods need not care about winding,
 * since Builder.FacingTriangle orders each triangle by its vertex normals. The cached meshes are
 * handed out without copying, so a change to one shows in all objects that use it.
 */
using System.Numerics;

namespace Engine;

/// <summary>
/// The shared primitive meshes: a unit cube, a sphere of diameter 1, a cylinder and a capsule of height 2 and diameter 1
/// (along y), a 10 × 10 plane facing +y and a unit quad facing −z. Triangles are clockwise seen from outside.
/// </summary>
public static class PrimitiveMeshes
{
    /// <summary>
    /// Steps around the y axis. Each ring stores Segments + 1 vertices, because the last repeats
    /// the first position with texture coordinate 1 instead of 0, letting a texture wrap without a
    /// reversed strip.
    /// </summary>
    private const int Segments = 24;
    /// <summary>
    /// Steps from pole to pole. It must be even so that rings / 2 falls on the equator, where the
    /// capsule is split.
    /// </summary>
    private const int Rings = 16;
    private static readonly Dictionary<PrimitiveType, Mesh> s_Meshes = new();

    public static Mesh Get(PrimitiveType type)
    {
        // The lock covers building as well as lookup, so two threads asking for the same type get
        // the same mesh.
        lock (s_Meshes)
        {
            if (!s_Meshes.TryGetValue(type, out var mesh))
            {
                mesh = Build(type);
                s_Meshes[type] = mesh;
            }
            return mesh;
        }
    }

    private static Mesh Build(PrimitiveType type)
    {
        var b = new Builder();
        switch (type)
        {
            case PrimitiveType.Cube:
                BuildCube(b);
                break;
            case PrimitiveType.Sphere:
                BuildRevolved(b, 0.5f, 0f, Rings);
                break;
            case PrimitiveType.Capsule:
                BuildRevolved(b, 0.5f, 0.5f, Rings);
                break;
            case PrimitiveType.Cylinder:
                BuildCylinder(b);
                break;
            case PrimitiveType.Plane:
                BuildPlane(b);
                break;
            // Any type without a case above gets the quad, cached under its own key and name.
            default:
                b.Quad(new Vector3(-0.5f, -0.5f, 0f), new Vector3(-0.5f, 0.5f, 0f), new Vector3(0.5f, 0.5f, 0f), new Vector3(0.5f, -0.5f, 0f), -Vector3.UnitZ);
                break;
        }
        return b.ToMesh(type.ToString());
    }

    private static void BuildCube(Builder b)
    {
        for (var axis = 0; axis < 3; axis++)
        {
            for (var sign = -1; sign <= 1; sign += 2)
            {
                // The next two axes in cyclic order span the face: for axis 1 (y), u runs along z
                // and v along x. Each face adds four vertices of its own, 24 in all, so that
                // normals stay flat across the edges.
                var n = RayMath.AxisVector(axis) * sign;
                var u = RayMath.AxisVector((axis + 1) % 3) * 0.5f;
                var v = RayMath.AxisVector((axis + 2) % 3) * 0.5f;
                var c = n * 0.5f;
                b.Quad(c - u - v, c - u + v, c + u + v, c + u - v, n);
            }
        }
    }

    // a sphere (half height 0) or a capsule: two hemispheres pulled apart by 2 × halfHeight along y
    private static void BuildRevolved(Builder b, float radius, float halfHeight, int rings)
    {
        var rows = new List<(float y, float r, float ny, float nr)>();
        for (var i = 0; i <= rings; i++)
        {
            var phi = MathF.PI * i / rings; // 0 at the top
            var ny = MathF.Cos(phi);
            var nr = MathF.Sin(phi);
            // The upper half, equator included, moves up and the rest moves down. For the capsule,
            // the top pole lands at 0.5 + 0.5 = 1.
            var y = radius * ny + (i <= rings / 2 ? halfHeight : -halfHeight);
            rows.Add((y, radius * nr, ny, nr));
            // The capsule needs the equator twice, at +halfHeight and -halfHeight, so that the
            // strip between the two rows forms its straight side. It has 18 rows, the sphere 17.
            if (halfHeight > 0f && i == rings / 2)
            {
                rows.Add((-halfHeight, radius, 0f, 1f));
            }
        }
        var start = b.count;
        for (var row = 0; row < rows.Count; row++)
        {
            var (y, r, ny, nr) = rows[row];
            for (var s = 0; s <= Segments; s++)
            {
                var theta = 2f * MathF.PI * s / Segments;
                var dir = new Vector3(MathF.Cos(theta), 0f, MathF.Sin(theta));
                var normal = Vector3.Normalize(new Vector3(dir.X * nr, ny, dir.Z * nr));
                b.Vertex(new Vector3(dir.X * r, y, dir.Z * r), normal, new Vector2(s / (float)Segments, 1f - row / (float)(rows.Count - 1)));
            }
        }
        var stride = Segments + 1;
        for (var row = 0; row < rows.Count - 1; row++)
        {
            for (var s = 0; s < Segments; s++)
            {
                // Vertex c lies one row below a, and the cell between them is split along the
                // diagonal from a to c + 1. At the poles one of the two triangles collapses and
                // FacingTriangle drops it, leaving the sphere with 720 triangles.
                int a = start + row * stride + s, c = a + stride;
                b.FacingTriangle(a, a + 1, c + 1);
                b.FacingTriangle(a, c + 1, c);
            }
        }
    }

    private static void BuildCylinder(Builder b)
    {
        const float r = 0.5f;
        var start = b.count;
        for (var row = 0; row < 2; row++)
        {
            var y = row == 0 ? 1f : -1f;
            for (var s = 0; s <= Segments; s++)
            {
                var theta = 2f * MathF.PI * s / Segments;
                var dir = new Vector3(MathF.Cos(theta), 0f, MathF.Sin(theta));
                b.Vertex(dir * r + new Vector3(0f, y, 0f), dir, new Vector2(s / (float)Segments, row == 0 ? 1f : 0f));
            }
        }
        for (var s = 0; s < Segments; s++)
        {
            int a = start + s, c = a + Segments + 1;
            b.FacingTriangle(a, a + 1, c + 1);
            b.FacingTriangle(a, c + 1, c);
        }
        // The caps cannot reuse the side's vertices, whose normals point outwards rather than
        // along y.
        for (var cap = 0; cap < 2; cap++)
        {
            var y = cap == 0 ? 1f : -1f;
            var n = new Vector3(0f, y, 0f);
            // With y at 1 or -1, n serves as both the cap's centre point and its unit normal.
            var centre = b.Vertex(n, n, new Vector2(0.5f, 0.5f));
            var ring = b.count;
            for (var s = 0; s <= Segments; s++)
            {
                var theta = 2f * MathF.PI * s / Segments;
                var p = new Vector3(MathF.Cos(theta) * r, y, MathF.Sin(theta) * r);
                b.Vertex(p, n, new Vector2(p.X + 0.5f, p.Z + 0.5f));
            }
            for (var s = 0; s < Segments; s++)
            {
                b.FacingTriangle(centre, ring + s, ring + s + 1);
            }
        }
    }

    private static void BuildPlane(Builder b)
    {
        const int cells = 10;
        var start = b.count;
        for (var z = 0; z <= cells; z++)
        {
            for (var x = 0; x <= cells; x++)
            {
                b.Vertex(new Vector3(x - 5f, 0f, z - 5f), Vector3.UnitY, new Vector2(x / (float)cells, z / (float)cells));
            }
        }
        for (var z = 0; z < cells; z++)
        {
            for (var x = 0; x < cells; x++)
            {
                // Rows hold 11 vertices, so a + cells + 1 is the neighbour at the next z. The
                // middle vertex, x = 5 and z = 5, has index 60 and sits at the origin.
                var a = start + z * (cells + 1) + x;
                b.FacingTriangle(a, a + cells + 1, a + cells + 2);
                b.FacingTriangle(a, a + cells + 2, a + 1);
            }
        }
    }

    private sealed class Builder
    {
        /// <summary>
        /// Positions, normals and texture coordinates share one index, so they must grow together,
        /// which Vertex ensures.
        /// </summary>
        private readonly List<Vector3> m_Positions = new();
        private readonly List<Vector3> m_Normals = new();
        private readonly List<Vector2> m_Uv = new();
        private readonly List<int> m_Indices = new();

        public int count => m_Positions.Count;

        public int Vertex(Vector3 p, Vector3 n, Vector2 uv)
        {
            m_Positions.Add(p);
            m_Normals.Add(n);
            m_Uv.Add(uv);
            return m_Positions.Count - 1;
        }

        /// <summary>
        /// Corners must follow the outline in order, since the quad is split along a to c.
        /// </summary>
        public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 n)
        {
            var i = Vertex(a, n, new Vector2(0f, 0f));
            Vertex(b, n, new Vector2(0f, 1f));
            Vertex(c, n, new Vector2(1f, 1f));
            Vertex(d, n, new Vector2(1f, 0f));
            FacingTriangle(i, i + 1, i + 2);
            FacingTriangle(i, i + 2, i + 3);
        }

        // orders the triangle clockwise as seen from the side its vertex normals point to
        public void FacingTriangle(int a, int b, int c)
        {
            var pa = m_Positions[a];
            var face = Vector3.Cross(m_Positions[b] - pa, m_Positions[c] - pa);
            // Triangles without area have no direction to compare and would draw nothing. The
            // vertices must already be added, because positions and normals are read here.
            if (face.LengthSquared() < 1e-14f)
            {
                return;
            }
            var outward = m_Normals[a] + m_Normals[b] + m_Normals[c];
            // For the quad facing -z, the edges (0, 1, 0) and (1, 1, 0) give a face of (0, 0, -1),
            // which agrees with the normals, so the order stays. A negative product swaps b and c.
            if (Vector3.Dot(face, outward) < 0f)
            {
                (b, c) = (c, b);
            }
            m_Indices.Add(a);
            m_Indices.Add(b);
            m_Indices.Add(c);
        }

        public Mesh ToMesh(string name)
        {
            // Vertices go in first, as the mesh would refuse the other arrays while it has none;
            // this also computes the bounds.
            var mesh = new Mesh(name) { vertices = m_Positions.ToArray() };
            mesh.normals = m_Normals.ToArray();
            mesh.uv = m_Uv.ToArray();
            mesh.triangles = m_Indices.ToArray();
            return mesh;
        }
    }
}
