using Raylib_cs;

namespace Desktop.Rendering;

/// <summary>One font file rasterised at one pixel height (ascender to descender), with the glyphs the game draws.</summary>
internal sealed class GlyphAtlas : IDisposable
{
    private readonly Dictionary<int, int> m_Index = new();

    /// <summary>Uploads a raster (window thread); a missing one draws with raylib's own font, as LoadFontEx would.</summary>
    public GlyphAtlas(int pixelHeight, int[] codepoints, FontRaster? raster)
    {
        this.pixelHeight = pixelHeight;
        this.codepoints = codepoints;
        font = raster?.Upload() ?? Raylib.GetFontDefault();
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        unsafe
        {
            for (var i = 0; i < font.GlyphCount; i++)
            {
                m_Index.TryAdd(font.Glyphs[i].Value, i);
            }
        }
    }

    public Font font { get; }

    public int pixelHeight { get; }

    public int[] codepoints { get; }

    public bool Has(int codepoint) => m_Index.ContainsKey(codepoint);

    /// <summary>The glyph's rectangle in the atlas and its offset from the pen (x) and from the line top (y), in atlas pixels.</summary>
    public unsafe bool TryGet(int codepoint, out Rectangle rect, out int offsetX, out int offsetY)
    {
        if (!m_Index.TryGetValue(codepoint, out var i))
        {
            rect = default;
            offsetX = offsetY = 0;
            return false;
        }
        rect = font.Recs[i];
        offsetX = font.Glyphs[i].OffsetX;
        offsetY = font.Glyphs[i].OffsetY;
        return true;
    }

    public void Dispose()
    {
        if (font.Texture.Id != 0 && font.Texture.Id != Raylib.GetFontDefault().Texture.Id)
        {
            Raylib.UnloadFont(font);
        }
    }
}
