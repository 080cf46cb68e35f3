namespace Engine;

/// <summary>Draws the mesh of the <see cref="MeshFilter"/> on the same object with its material.</summary>
public class MeshRenderer : Renderer
{
    public Mesh? mesh => GetComponent<MeshFilter>()?.sharedMesh;

    public override Bounds bounds
    {
        get
        {
            var m = mesh;
            return m is null ? new Bounds(transform.position, default) : m.bounds.Transformed(transform.localToWorldMatrix);
        }
    }

    internal override bool hasGeometry => mesh is { vertexCount: > 0 };
}
