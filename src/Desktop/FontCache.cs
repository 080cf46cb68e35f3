using Desktop.Boot;
using Raylib_cs;

namespace Desktop;

/// <summary>One glyph atlas per font file and pixel size, kept until the window closes.</summary>
public sealed class FontCache : IDisposable
{
    private readonly string m_Folder;
    private readonly Dictionary<(string, int), Font> m_Fonts = new();
    private readonly int[] m_CodePoints = GlyphSet.CodePoints();

    public FontCache(string folder) => m_Folder = folder;

    public Font Get(string fileName, int size)
    {
        if (m_Fonts.TryGetValue((fileName, size), out var font))
            return font;
        string path = Path.Combine(m_Folder, Path.GetFileName(fileName));
        font = File.Exists(path)
            ? Raylib.LoadFontEx(path, size, m_CodePoints, m_CodePoints.Length)
            : Raylib.GetFontDefault();
        if (!File.Exists(path))
            Console.Error.WriteLine($"FontCache::Get missing font {path}, using the built-in one");
        else
            Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        m_Fonts[(fileName, size)] = font;
        return font;
    }

    public void Dispose()
    {
        foreach (var font in m_Fonts.Values)
            if (font.Texture.Id != Raylib.GetFontDefault().Texture.Id)
                Raylib.UnloadFont(font);
        m_Fonts.Clear();
    }
}
