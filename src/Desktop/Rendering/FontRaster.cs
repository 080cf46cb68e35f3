using Raylib_cs;

namespace Desktop.Rendering;

/// <summary>
/// A font file rasterised at one size into an atlas image in CPU memory, the way raylib's LoadFontEx does it (same
/// glyphs, padding and packing, so the texture is the same pixel for pixel). Making one touches no GL, so any thread
/// may; <see cref="Upload"/> makes the texture and must run on the window's thread.
/// </summary>
internal sealed unsafe class FontRaster : IDisposable
{
    // raylib's padding around each glyph of a TrueType atlas
    private const int Padding = 4;

    private GlyphInfo* m_Glyphs;
    private Rectangle* m_Recs;
    private Image m_Atlas;
    private readonly int m_Count;

    private FontRaster(int size, int[] codepoints, GlyphInfo* glyphs, Rectangle* recs, Image atlas)
    {
        this.size = size;
        this.codepoints = codepoints;
        m_Count = codepoints.Length;
        m_Glyphs = glyphs;
        m_Recs = recs;
        m_Atlas = atlas;
    }

    public int size { get; }

    public int[] codepoints { get; }

    /// <summary>A font file's bytes, read once and shared by its atlases (a font is big enough to weigh on the collector); none when it cannot be read (logged).</summary>
    public static byte[]? ReadFile(string path)
    {
        try
        {
            return File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Engine.Log.Error($"FontRaster::ReadFile the font {path} cannot be read ({e.Message})");
            return null;
        }
    }

    /// <summary>The glyphs of a font file's bytes at <paramref name="size"/> pixels; none when they are no font (logged).</summary>
    public static FontRaster? Rasterise(string path, byte[] data, int size, int[] codepoints)
    {
        if (codepoints.Length == 0 || data.Length == 0)
        {
            return null;
        }
        GlyphInfo* glyphs;
        fixed (byte* file = data)
        fixed (int* points = codepoints)
        {
            glyphs = Raylib.LoadFontData(file, data.Length, size, points, codepoints.Length, FontType.Default);
        }
        if (glyphs == null)
        {
            Engine.Log.Error($"FontRaster::Rasterise {path} is not a font that can be read");
            return null;
        }
        Rectangle* recs = null;
        var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, size, Padding, 0);
        if (atlas.Data == null || recs == null)
        {
            Raylib.UnloadFontData(glyphs, codepoints.Length);
            Raylib.MemFree(recs);
            Engine.Log.Error($"FontRaster::Rasterise no atlas could be made of {path} at {size} px");
            return null;
        }
        return new FontRaster(size, codepoints, glyphs, recs, atlas);
    }

    /// <summary>Makes the texture (window thread only); the font owns the glyph data from then on and goes with UnloadFont.</summary>
    public Font Upload()
    {
        ObjectDisposedException.ThrowIf(m_Glyphs == null, this);
        var font = new Font
        {
            BaseSize = size,
            GlyphCount = m_Count,
            GlyphPadding = Padding,
            Texture = Raylib.LoadTextureFromImage(m_Atlas),
            Recs = m_Recs,
            Glyphs = m_Glyphs,
        };
        Raylib.UnloadImage(m_Atlas);
        m_Atlas = default;
        m_Glyphs = null;
        m_Recs = null;
        return font;
    }

    /// <summary>Frees a raster that was never uploaded; any thread.</summary>
    public void Dispose()
    {
        if (m_Glyphs == null)
        {
            return;
        }
        Raylib.UnloadFontData(m_Glyphs, m_Count);
        Raylib.MemFree(m_Recs);
        Raylib.UnloadImage(m_Atlas);
        m_Glyphs = null;
        m_Recs = null;
        m_Atlas = default;
    }
}
