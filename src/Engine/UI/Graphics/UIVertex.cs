using System.Numerics;

namespace Engine.UI;

/// <summary>A vertex of a UI mesh: position in the graphic's local space, colour and four texture-coordinate sets.</summary>
public struct UIVertex
{
    public Vector3 position;
    public Color32 color;
    public Vector4 uv0;
    public Vector4 uv1;
    public Vector4 uv2;
    public Vector4 uv3;

    public static UIVertex simpleVert => new() { color = new Color32(255, 255, 255, 255) };
}
