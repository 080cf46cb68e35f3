using Desktop.Boot;
using Desktop.Rendering;
using Raylib_cs;

namespace Desktop;

/// <summary>
/// One glyph atlas per font file and pixel size, kept until the window closes. A font can be prepared before the window
/// opens: it is rasterised on a worker thread, and only its texture is made when it is first asked for.
/// </summary>
public sealed class FontCache : IDisposable
{
    private readonly string m_Folder;
    private readonly Dictionary<(string, int), Font> m_Fonts = new();
    private readonly Dictionary<(string, int), Task<FontRaster?>> m_Prepared = new();
    private readonly int[] m_CodePoints = GlyphSet.CodePoints();
    // prepared fonts are made one after another, leaving the start's other work its cores
    private Task m_Tail = Task.CompletedTask;

    public FontCache(string folder) => m_Folder = folder;

    /// <summary>Starts rasterising a font that will be asked for (any time, also before the window opens).</summary>
    public void Prepare(string fileName, int size)
    {
        string path = Path.Combine(m_Folder, Path.GetFileName(fileName));
        if (m_Fonts.ContainsKey((fileName, size)) || m_Prepared.ContainsKey((fileName, size)) || !File.Exists(path))
            return;
        var codepoints = m_CodePoints;
        var task = m_Tail.ContinueWith(_ => FontRaster.ReadFile(path) is { } data ? FontRaster.Rasterise(path, data, size, codepoints) : null,
            CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);
        m_Prepared[(fileName, size)] = task;
        m_Tail = task;
    }

    /// <summary>The font (window thread): a prepared one is waited for and uploaded, any other made here.</summary>
    public Font Get(string fileName, int size)
    {
        if (m_Fonts.TryGetValue((fileName, size), out var font))
            return font;
        string path = Path.Combine(m_Folder, Path.GetFileName(fileName));
        FontRaster? raster = null;
        if (m_Prepared.Remove((fileName, size), out var task))
        {
            try
            {
                raster = task.GetAwaiter().GetResult();
            }
            catch (Exception e)
            {
                Engine.Log.Exception(e, null, $"FontCache::Get rasterising {path} ahead failed; it is made now");
            }
        }
        raster ??= File.Exists(path) && FontRaster.ReadFile(path) is { } data ? FontRaster.Rasterise(path, data, size, m_CodePoints) : null;
        if (raster != null)
        {
            font = raster.Upload();
            Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        }
        else
        {
            font = Raylib.GetFontDefault();
            Console.Error.WriteLine($"FontCache::Get missing font {path}, using the built-in one");
        }
        m_Fonts[(fileName, size)] = font;
        return font;
    }

    public void Dispose()
    {
        foreach (var task in m_Prepared.Values)
            task.ContinueWith(static t => { if (t.IsCompletedSuccessfully) t.Result?.Dispose(); }, TaskScheduler.Default);
        m_Prepared.Clear();
        foreach (var font in m_Fonts.Values)
            if (font.Texture.Id != Raylib.GetFontDefault().Texture.Id)
                Raylib.UnloadFont(font);
        m_Fonts.Clear();
    }
}
