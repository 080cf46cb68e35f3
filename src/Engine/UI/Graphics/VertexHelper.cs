using System.Numerics;

namespace Engine.UI;

/// <summary>Collects the vertices and triangles a graphic fills its mesh with.</summary>
public sealed class VertexHelper
{
    private readonly List<UIVertex> m_Vertices = new();
    private readonly List<int> m_Indices = new();

    public int currentVertCount => m_Vertices.Count;

    public int currentIndexCount => m_Indices.Count;

    public void Clear()
    {
        m_Vertices.Clear();
        m_Indices.Clear();
    }

    public void AddVert(Vector3 position, Color32 color, Vector4 uv0) =>
        m_Vertices.Add(new UIVertex { position = position, color = color, uv0 = uv0 });

    public void AddVert(Vector3 position, Color32 color, Vector2 uv0) => AddVert(position, color, new Vector4(uv0, 0f, 0f));

    public void AddVert(UIVertex vertex) => m_Vertices.Add(vertex);

    /// <summary>Adds a triangle of vertices already added; indices out of range are refused.</summary>
    public void AddTriangle(int a, int b, int c)
    {
        var n = m_Vertices.Count;
        if ((uint)a >= n || (uint)b >= n || (uint)c >= n)
        {
            Log.Error($"VertexHelper::AddTriangle ({a}, {b}, {c}) refers past the {n} vertices");
            return;
        }
        m_Indices.Add(a);
        m_Indices.Add(b);
        m_Indices.Add(c);
    }

    /// <summary>Adds four vertices (in order around the quad) and its two triangles.</summary>
    public void AddUIVertexQuad(UIVertex[] quad)
    {
        if (quad is null || quad.Length < 4)
        {
            Log.Error("VertexHelper::AddUIVertexQuad needs four vertices");
            return;
        }
        var start = m_Vertices.Count;
        for (var i = 0; i < 4; i++)
        {
            m_Vertices.Add(quad[i]);
        }
        AddTriangle(start, start + 1, start + 2);
        AddTriangle(start + 2, start + 3, start);
    }

    /// <summary>Adds vertices and triangles whose indices count from the first vertex added here.</summary>
    public void AddUIVertexStream(IReadOnlyList<UIVertex> vertices, IReadOnlyList<int> indices)
    {
        var start = m_Vertices.Count;
        m_Vertices.AddRange(vertices);
        for (var i = 0; i + 2 < indices.Count; i += 3)
        {
            AddTriangle(start + indices[i], start + indices[i + 1], start + indices[i + 2]);
        }
    }

    public void PopulateUIVertex(ref UIVertex vertex, int index) => vertex = m_Vertices[index];

    public void SetUIVertex(UIVertex vertex, int index) => m_Vertices[index] = vertex;

    public void FillMesh(UIMesh mesh)
    {
        mesh.Clear();
        mesh.vertexList.AddRange(m_Vertices);
        mesh.indexList.AddRange(m_Indices);
    }
}
