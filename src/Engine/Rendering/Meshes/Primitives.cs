namespace Engine;

/// <summary>Makes scene objects showing a primitive shape, with a matching collider.</summary>
public static class Primitives
{
    /// <summary>An object with a mesh filter, a mesh renderer with a new white material, and the shape's collider (a plane or quad gets a mesh collider).</summary>
    public static SceneObject Create(PrimitiveType type, string? name = null)
    {
        var obj = new SceneObject(name ?? type.ToString());
        obj.AddComponent<MeshFilter>().sharedMesh = PrimitiveMeshes.Get(type);
        obj.AddComponent<MeshRenderer>().sharedMaterial = new Material { name = "Default" };
        switch (type)
        {
            case PrimitiveType.Cube:
                obj.AddComponent<BoxCollider>();
                break;
            case PrimitiveType.Sphere:
                obj.AddComponent<SphereCollider>();
                break;
            case PrimitiveType.Capsule:
            case PrimitiveType.Cylinder:
                obj.AddComponent<CapsuleCollider>();
                break;
            default:
                obj.AddComponent<MeshCollider>().sharedMesh = PrimitiveMeshes.Get(type);
                break;
        }
        return obj;
    }
}
