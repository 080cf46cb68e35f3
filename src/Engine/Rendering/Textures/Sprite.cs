using System.Numerics;

namespace Engine;

/// <summary>
/// A rectangle of a texture with a pivot, a border for nine-slicing (left, bottom, right, top, in pixels) and its own
/// mesh (a quad around the pivot, in units of <see cref="pixelsPerUnit"/> pixels).
/// </summary>
public sealed class Sprite : EngineObject
{
    private Vector2[] m_Vertices = Array.Empty<Vector2>();
    private Vector2[] m_Uv = Array.Empty<Vector2>();
    private ushort[] m_Triangles = Array.Empty<ushort>();

    private Sprite()
    {
    }

    // every factory sets it; the constructor is private
    public Texture2D texture { get; private set; } = null!;

    /// <summary>The sprite's rectangle in the texture, in pixels (y from the bottom).</summary>
    public Rect rect { get; private set; }

    public Rect textureRect => rect;

    /// <summary>The pivot in pixels from the rectangle's lower-left corner.</summary>
    public Vector2 pivot { get; private set; }

    /// <summary>Left, bottom, right and top border widths in pixels.</summary>
    public Vector4 border { get; private set; }

    public float pixelsPerUnit { get; private set; } = 100f;

    public Bounds bounds
    {
        get
        {
            var size = new Vector3(rect.width / pixelsPerUnit, rect.height / pixelsPerUnit, 0f);
            var min = new Vector3(-pivot.X / pixelsPerUnit, -pivot.Y / pixelsPerUnit, 0f);
            return new Bounds(min + size / 2f, size);
        }
    }

    public Vector2[] vertices => (Vector2[])m_Vertices.Clone();

    public Vector2[] uv => (Vector2[])m_Uv.Clone();

    public ushort[] triangles => (ushort[])m_Triangles.Clone();

    // read-only views for drawing, which reads the geometry every frame (the array properties copy it)
    internal ReadOnlySpan<Vector2> vertexSpan => m_Vertices;

    internal ReadOnlySpan<Vector2> uvSpan => m_Uv;

    internal ReadOnlySpan<ushort> triangleSpan => m_Triangles;

    /// <summary>The rectangle's corners in texture coordinates: (u min, v min, u max, v max).</summary>
    public Vector4 outerUV => new(rect.xMin / texture.width, rect.yMin / texture.height, rect.xMax / texture.width, rect.yMax / texture.height);

    /// <summary>Sprite entries of the content catalogue (PNG files) load as whole-texture sprites named by their key from then on.</summary>
    public static void RegisterContentProvider() =>
        Content.ContentProviders.Register(Content.ContentKind.Sprite, static file =>
        {
            var texture = Texture2D.Load(file.path);
            if (texture is null)
            {
                return null;
            }
            texture.name = file.key;
            return Create(texture);
        });

    /// <summary>Makes a sprite of <paramref name="rect"/> with a pivot given as a fraction of its size.</summary>
    public static Sprite Create(Texture2D texture, Rect rect, Vector2 pivot, float pixelsPerUnit = 100f, Vector4 border = default)
    {
        ArgumentNullException.ThrowIfNull(texture);
        if (rect.width <= 0 || rect.height <= 0 || rect.xMin < 0 || rect.yMin < 0 || rect.xMax > texture.width || rect.yMax > texture.height)
        {
            throw new ArgumentOutOfRangeException(nameof(rect), $"{rect} is not inside the {texture.width}x{texture.height} texture");
        }
        var sprite = new Sprite
        {
            texture = texture,
            rect = rect,
            pivot = new Vector2(pivot.X * rect.width, pivot.Y * rect.height),
            pixelsPerUnit = pixelsPerUnit > 0f ? pixelsPerUnit : 100f,
            border = Vector4.Max(border, Vector4.Zero),
            name = texture.name,
        };
        sprite.BuildQuad();
        return sprite;
    }

    /// <summary>A sprite of the whole texture with a centred pivot.</summary>
    public static Sprite Create(Texture2D texture, float pixelsPerUnit = 100f, Vector4 border = default) =>
        Create(texture, new Rect(0, 0, texture.width, texture.height), new Vector2(0.5f, 0.5f), pixelsPerUnit, border);

    /// <summary>Replaces the mesh (vertices in units around the pivot, texture coordinates, triangles).</summary>
    public void OverrideGeometry(Vector2[] vertices, Vector2[] uv, ushort[] triangles)
    {
        if (vertices.Length != uv.Length || triangles.Length % 3 != 0 || triangles.Any(t => t >= vertices.Length))
        {
            Log.Error($"Sprite::OverrideGeometry {name}: {vertices.Length} vertices, {uv.Length} texture coordinates and {triangles.Length} indices do not form a mesh");
            return;
        }
        m_Vertices = (Vector2[])vertices.Clone();
        m_Uv = (Vector2[])uv.Clone();
        m_Triangles = (ushort[])triangles.Clone();
    }

    private void BuildQuad()
    {
        var x0 = -pivot.X / pixelsPerUnit;
        var y0 = -pivot.Y / pixelsPerUnit;
        var x1 = x0 + rect.width / pixelsPerUnit;
        var y1 = y0 + rect.height / pixelsPerUnit;
        var uv = outerUV;
        m_Vertices = new[] { new Vector2(x0, y0), new Vector2(x0, y1), new Vector2(x1, y1), new Vector2(x1, y0) };
        m_Uv = new[] { new Vector2(uv.X, uv.Y), new Vector2(uv.X, uv.W), new Vector2(uv.Z, uv.W), new Vector2(uv.Z, uv.Y) };
        m_Triangles = new ushort[] { 0, 1, 2, 2, 3, 0 };
    }
}
