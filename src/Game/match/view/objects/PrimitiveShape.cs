using Engine;

namespace Fennick;

/// <summary>Gives the object's mesh filter a primitive shape: the content's models are built from these.</summary>
public class PrimitiveShape : SceneComponent
{
    public PrimitiveType m_Shape = PrimitiveType.Cube;

    protected override void Awake()
    {
        var filter = GetComponent<MeshFilter>() ?? sceneObject.AddComponent<MeshFilter>();
        filter.sharedMesh ??= PrimitiveMeshes.Get(m_Shape);
    }
}
