/*
 * Draws lists of sprite quads as immediate-mode raylib geometry, one textured quad at a time. Draw
 * finds each quad's texture by its key, falls back to one shared white pixel, and transforms the
 * corners on the CPU. Textures are loaded on first use and cached until Dispose, so both drawing
 * and disposing need the window's GL context to be open.
 */
using System.Numerics;
using Engine;
using Raylib_cs;
using Texture2D = Raylib_cs.Texture2D;

namespace Desktop.Output;

/// <summary>Draws <see cref="SpriteQuad"/>s as textured quads; a sprite key names an image file under the content folder, a missing one draws plain.</summary>
internal sealed class QuadPainter : IDisposable
{
    private readonly string? m_ContentRoot;
    /// <summary>
    /// A null value marks a key without a usable image, so the disk is tried and the warning logged
    /// once per key until Dispose.
    /// </summary>
    private readonly Dictionary<string, Texture2D?> m_Textures = new(StringComparer.Ordinal);
    private Texture2D? m_White;

    public QuadPainter(string? contentRoot)
    {
        m_ContentRoot = contentRoot;
    }

    /// <summary>
    /// Made on first use, since a texture needs a live GL context; sampling white leaves the vertex
    /// colour unchanged.
    /// </summary>
    public Texture2D white
    {
        get
        {
            if (m_White is null)
            {
                var image = Raylib.GenImageColor(1, 1, Raylib_cs.Color.White);
                m_White = Raylib.LoadTextureFromImage(image);
                Raylib.UnloadImage(image);
            }
            return m_White.Value;
        }
    }

    /// <summary>Draws the quads in order; <paramref name="toScreen"/> maps their space to screen pixels.</summary>
    public void Draw(IReadOnlyList<SpriteQuad> quads, Matrix3x2 toScreen)
    {
        if (quads.Count == 0)
        {
            return;
        }
        // A mapping that mirrors the quads, such as one that flips Y, reverses their winding, and
        // culling would drop them.
        Rlgl.DisableBackfaceCulling();
        // indexed: a foreach over the interface would box the list's enumerator every frame
        for (int i = 0; i < quads.Count; i++)
        {
            var q = quads[i];
            var texture = TextureFor(q.sprite) ?? white;
            var c = q.color;
            Rendering.Gl.CountRun(texture.Id);
            Rlgl.SetTexture(texture.Id);
            Rlgl.Begin((int)DrawMode.Quads);
            Rlgl.Color4ub(Byte(c.r), Byte(c.g), Byte(c.b), Byte(c.a));
            Vertex(q.d, 0f, 0f, toScreen);
            Vertex(q.a, 0f, 1f, toScreen);
            Vertex(q.b, 1f, 1f, toScreen);
            Vertex(q.c, 1f, 0f, toScreen);
            Rlgl.End();
        }
        // Texture 0 puts rlgl back on its default texture, so later shapes do not sample the last
        // sprite.
        Rlgl.SetTexture(0);
        Rlgl.EnableBackfaceCulling();
    }

    public void Dispose()
    {
        foreach (var t in m_Textures.Values)
        {
            if (t is { } texture)
            {
                Raylib.UnloadTexture(texture);
            }
        }
        m_Textures.Clear();
        if (m_White is { } w)
        {
            Raylib.UnloadTexture(w);
            m_White = null;
        }
    }

    private Texture2D? TextureFor(string? key)
    {
        if (key is null || m_ContentRoot is null)
        {
            return null;
        }
        if (m_Textures.TryGetValue(key, out var cached))
        {
            return cached;
        }
        Texture2D? loaded = null;
        var root = Path.GetFullPath(m_ContentRoot);
        // GetFullPath resolves ".." before the prefix test: under /game/content the key "../x.png"
        // becomes /game/x.png and is refused. The separator added to the prefix also refuses a
        // sibling such as /game/content2.
        var path = Path.GetFullPath(Path.Combine(root, key));
        // a key never leaves the content folder
        if (path.StartsWith(root + Path.DirectorySeparatorChar, StringComparison.Ordinal) && File.Exists(path))
        {
            var t = Raylib.LoadTexture(path);
            if (Raylib.IsTextureValid(t))
            {
                loaded = t;
            }
        }
        if (loaded is null)
        {
            Log.Warning($"QuadPainter.TextureFor: no image for the sprite \"{key}\"; it is drawn plain");
        }
        m_Textures[key] = loaded;
        return loaded;
    }

    private static void Vertex(Vector2 p, float u, float v, Matrix3x2 toScreen)
    {
        var s = Vector2.Transform(p, toScreen);
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex2f(s.X, s.Y);
    }

    /// <summary>
    /// Scales 0..1 to 0..255 and clamps after rounding: 0.5 gives 128, 1.2 gives 306 and ends at
    /// 255.
    /// </summary>
    private static byte Byte(float channel) => (byte)Math.Clamp((int)MathF.Round(channel * 255f), 0, 255);
}
