using System.Diagnostics;
using Desktop.Boot;

namespace Desktop.Rendering;

/// <summary>
/// Glyph atlases per font file and pixel height. An atlas holds the Latin and Cyrillic sets; a character outside them is
/// added by making the atlas again with it. Atlases prepared on worker threads are uploaded a few per frame; one that a
/// text needs before then is waited for, and one nobody prepared is made on the spot.
/// </summary>
internal sealed class GlyphAtlasCache : IDisposable
{
    public const int MaxPixelHeight = 256;

    // uploads of prepared atlases stop for the frame once they took this long (one always goes)
    private static readonly long s_UploadBudget = Stopwatch.Frequency * 4 / 1000;

    private static readonly int[] s_BaseSet = GlyphSet.CodePoints();
    private static readonly HashSet<int> s_Base = new(s_BaseSet);
    private readonly Dictionary<(string path, int height), GlyphAtlas> m_Atlases = new();
    private readonly List<(string path, int height)> m_Made = new();
    private readonly Dictionary<string, byte[]?> m_Files = new();
    private PreparedAtlases? m_Prepared;

    /// <summary>The code points of an atlas that holds <paramref name="extra"/> beyond the base set, in the order the cache adds them.</summary>
    public static int[] CodePoints(IEnumerable<int> extra)
    {
        var set = new List<int>(s_BaseSet);
        var seen = new HashSet<int>(s_Base);
        foreach (var c in extra)
        {
            if (seen.Add(c))
            {
                set.Add(c);
            }
        }
        return set.ToArray();
    }

    /// <summary>Atlases rasterised on this thread because none was prepared.</summary>
    public int madeHere { get; private set; }

    /// <summary>Takes over atlases being rasterised for this cache's thread to upload.</summary>
    public void Adopt(PreparedAtlases prepared)
    {
        m_Prepared?.Dispose();
        m_Prepared = prepared;
    }

    /// <summary>How many atlases were prepared, and how many of those have been uploaded.</summary>
    public (int prepared, int taken) preparedCounts => (m_Prepared?.prepared ?? 0, m_Prepared?.taken ?? 0);

    /// <summary>Frees the prepared atlases not uploaded yet (the start is over; the rest will not be asked for soon).</summary>
    public void DropPrepared()
    {
        m_Prepared?.Dispose();
    }

    /// <summary>Uploads prepared atlases whose workers are done, within this frame's small budget.</summary>
    public void UploadPrepared()
    {
        if (m_Prepared is not { } prepared)
        {
            return;
        }
        var started = Stopwatch.GetTimestamp();
        while (prepared.TryTakeFinished(out var key, out var raster))
        {
            if (m_Atlases.ContainsKey(key))
            {
                raster!.Dispose();
            }
            else
            {
                Add(key, new GlyphAtlas(key.height, raster!.codepoints, raster));
            }
            if (Stopwatch.GetTimestamp() - started >= s_UploadBudget)
            {
                return;
            }
        }
    }

    public GlyphAtlas Get(Engine.UI.Font font, int pixelHeight, int codepoint)
    {
        pixelHeight = Math.Clamp(pixelHeight, 4, MaxPixelHeight);
        var key = (font.path, pixelHeight);
        if (!m_Atlases.TryGetValue(key, out var atlas) && m_Prepared != null && m_Prepared.TryTake(font.path, pixelHeight, out var raster))
        {
            atlas = new GlyphAtlas(pixelHeight, raster!.codepoints, raster);
            Add(key, atlas);
        }
        if (atlas != null)
        {
            if (atlas.Has(codepoint) || !font.HasCharacter(codepoint) || atlas.codepoints.Contains(codepoint))
            {
                return atlas;
            }
            // glyphs of the old atlas may still wait in the batch, and its texture's id goes to the next texture made
            Gl.Flush();
            atlas.Dispose();
            atlas = Make(font.path, pixelHeight, atlas.codepoints.Append(codepoint).ToArray());
        }
        else
        {
            var set = s_Base.Contains(codepoint) || !font.HasCharacter(codepoint) ? s_BaseSet : s_BaseSet.Append(codepoint).ToArray();
            atlas = Make(font.path, pixelHeight, set);
        }
        madeHere++;
        Add(key, atlas);
        return atlas;
    }

    private GlyphAtlas Make(string path, int pixelHeight, int[] codepoints)
    {
        if (!m_Files.TryGetValue(path, out var data))
        {
            m_Files[path] = data = FontRaster.ReadFile(path);
        }
        return new GlyphAtlas(pixelHeight, codepoints, data == null ? null : FontRaster.Rasterise(path, data, pixelHeight, codepoints));
    }

    private void Add((string path, int height) key, GlyphAtlas atlas)
    {
        if (m_Atlases.TryAdd(key, atlas))
        {
            m_Made.Add(key);
        }
        else
        {
            m_Atlases[key] = atlas;
        }
    }

    /// <summary>The atlases there are, in the order they were first made, each with its code points beyond the base set.</summary>
    public IEnumerable<(string path, int height, int[] extra)> Made()
    {
        foreach (var key in m_Made)
        {
            if (m_Atlases.TryGetValue(key, out var atlas))
            {
                yield return (key.path, key.height, atlas.codepoints.Where(c => !s_Base.Contains(c)).ToArray());
            }
        }
    }

    /// <summary>Drops the atlases without freeing them (the GL context is gone).</summary>
    public void Forget()
    {
        m_Atlases.Clear();
        m_Made.Clear();
        m_Files.Clear();
        m_Prepared?.Dispose();
        m_Prepared = null;
    }

    public void Dispose()
    {
        foreach (var atlas in m_Atlases.Values)
        {
            atlas.Dispose();
        }
        m_Atlases.Clear();
        m_Made.Clear();
        m_Files.Clear();
        m_Prepared?.Dispose();
        m_Prepared = null;
    }
}
