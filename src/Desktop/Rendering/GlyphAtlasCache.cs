using Desktop.Boot;

namespace Desktop.Rendering;

/// <summary>
/// Glyph atlases per font file and pixel height. An atlas holds the Latin and Cyrillic sets; a character outside them is
/// added by making the atlas again with it.
/// </summary>
internal sealed class GlyphAtlasCache : IDisposable
{
    public const int MaxPixelHeight = 256;

    private static readonly int[] s_BaseSet = GlyphSet.CodePoints();
    private readonly Dictionary<(string path, int height), GlyphAtlas> m_Atlases = new();

    public GlyphAtlas Get(Engine.UI.Font font, int pixelHeight, int codepoint)
    {
        pixelHeight = Math.Clamp(pixelHeight, 4, MaxPixelHeight);
        var key = (font.path, pixelHeight);
        if (m_Atlases.TryGetValue(key, out var atlas))
        {
            if (atlas.Has(codepoint) || !font.HasCharacter(codepoint) || atlas.codepoints.Contains(codepoint))
            {
                return atlas;
            }
            atlas.Dispose();
            atlas = new GlyphAtlas(font.path, pixelHeight, atlas.codepoints.Append(codepoint).ToArray());
        }
        else
        {
            var set = s_BaseSet.Contains(codepoint) || !font.HasCharacter(codepoint) ? s_BaseSet : s_BaseSet.Append(codepoint).ToArray();
            atlas = new GlyphAtlas(font.path, pixelHeight, set);
        }
        m_Atlases[key] = atlas;
        return atlas;
    }

    /// <summary>Drops the atlases without freeing them (the GL context is gone).</summary>
    public void Forget() => m_Atlases.Clear();

    public void Dispose()
    {
        foreach (var atlas in m_Atlases.Values)
        {
            atlas.Dispose();
        }
        m_Atlases.Clear();
    }
}
