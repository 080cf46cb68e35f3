namespace Engine.UI;

/// <summary>The triangles a graphic draws, in its local space.</summary>
public sealed class UIMesh
{
    internal readonly List<UIVertex> vertexList = new();
    internal readonly List<int> indexList = new();

    public IReadOnlyList<UIVertex> vertices => vertexList;

    /// <summary>Three indices per triangle.</summary>
    public IReadOnlyList<int> indices => indexList;

    public int triangleCount => indexList.Count / 3;

    /// <summary>The total area of the triangles (local units squared).</summary>
    public float Area()
    {
        var area = 0f;
        for (var i = 0; i + 2 < indexList.Count; i += 3)
        {
            var a = vertexList[indexList[i]].position;
            var b = vertexList[indexList[i + 1]].position;
            var c = vertexList[indexList[i + 2]].position;
            area += MathF.Abs((b.X - a.X) * (c.Y - a.Y) - (c.X - a.X) * (b.Y - a.Y)) / 2f;
        }
        return area;
    }

    internal void Clear()
    {
        vertexList.Clear();
        indexList.Clear();
    }
}
