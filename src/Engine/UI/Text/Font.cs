namespace Engine.UI;

/// <summary>
/// A TrueType font file with the fonts to try, in order, for characters it lacks. Fonts are loaded from a file path (the
/// content layer hands over its font files the same way) and shared per file.
/// </summary>
public sealed class Font : EngineObject
{
    public const string DefaultFontFile = "DejaVuSans.ttf";

    private static readonly Dictionary<string, Font> s_Loaded = new(StringComparer.Ordinal);
    private static Font? s_Default;
    private static bool s_DefaultSearched;

    private Font(string path, TrueTypeFace face)
    {
        this.path = path;
        this.face = face;
        name = Path.GetFileNameWithoutExtension(path);
    }

    /// <summary>The full path of the font file (the desktop rasterises glyphs from it).</summary>
    public string path { get; }

    public TrueTypeFace face { get; }

    /// <summary>Tried in order for characters this font has no glyph for.</summary>
    public List<Font> fallbackFonts { get; } = new();

    /// <summary>
    /// The font of texts without one: DejaVu Sans from the nearest "content/fonts" folder above the program, unless set.
    /// </summary>
    public static Font? defaultFont
    {
        get
        {
            if (s_Default is null && !s_DefaultSearched)
            {
                s_DefaultSearched = true;
                var file = FindContentFont(DefaultFontFile);
                s_Default = file is null ? null : Load(file);
                if (s_Default is null)
                {
                    Log.Warning($"Font::defaultFont {DefaultFontFile} was not found under a content/fonts folder; texts without a font stay empty");
                }
            }
            return s_Default;
        }
        set => s_Default = value;
    }

    /// <summary>Font entries of the content catalogue load as fonts from then on.</summary>
    public static void RegisterContentProvider() =>
        Content.ContentProviders.Register(Content.ContentKind.Font, static file => Load(file.path));

    /// <summary>The font of a file, shared by every caller; null (with a logged error) when the file is missing or damaged.</summary>
    public static Font? Load(string path)
    {
        var full = Path.GetFullPath(path);
        lock (s_Loaded)
        {
            if (s_Loaded.TryGetValue(full, out var loaded))
            {
                return loaded;
            }
        }
        if (!File.Exists(full))
        {
            Log.Error($"Font::Load {full} does not exist");
            return null;
        }
        var face = TrueTypeFace.Load(full);
        if (face is null)
        {
            return null;
        }
        var font = new Font(full, face);
        lock (s_Loaded)
        {
            return s_Loaded.TryAdd(full, font) ? font : s_Loaded[full];
        }
    }

    /// <summary>A file under the nearest "content/fonts" folder above the program's folder, or null.</summary>
    public static string? FindContentFont(string fileName)
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "content", "fonts", fileName);
            if (File.Exists(candidate))
            {
                return candidate;
            }
        }
        return null;
    }

    public bool HasCharacter(int codepoint) => face.HasGlyph(codepoint);

    private Font[]? m_Chain;
    // the fallback lists the chain was made from, one after another, with the count of each: a change makes it again
    private Font?[] m_ChainFallbacks = [];
    private int[] m_ChainCounts = [];

    /// <summary>This font, then its fallbacks (depth first, each once).</summary>
    public IEnumerable<Font> Chain() => chain;

    /// <summary>The chain as an array, kept until a fallback list in it changes (text layout reads it for every text).</summary>
    internal Font[] chain
    {
        get
        {
            if (m_Chain is null || !ChainCurrent(m_Chain))
            {
                MakeChain();
            }
            return m_Chain!;
        }
    }

    private bool ChainCurrent(Font[] chain)
    {
        var at = 0;
        for (var i = 0; i < chain.Length; i++)
        {
            var fallbacks = chain[i].fallbackFonts;
            if (fallbacks.Count != m_ChainCounts[i])
            {
                return false;
            }
            for (var j = 0; j < fallbacks.Count; j++)
            {
                if (!ReferenceEquals(fallbacks[j], m_ChainFallbacks[at++]))
                {
                    return false;
                }
            }
        }
        return true;
    }

    private void MakeChain()
    {
        var chain = new List<Font>();
        var seen = new HashSet<Font>();
        var stack = new Stack<Font>();
        stack.Push(this);
        while (stack.Count > 0)
        {
            var f = stack.Pop();
            if (!seen.Add(f))
            {
                continue;
            }
            chain.Add(f);
            for (var i = f.fallbackFonts.Count - 1; i >= 0; i--)
            {
                if (f.fallbackFonts[i] is { } next)
                {
                    stack.Push(next);
                }
            }
        }
        var fallbacks = new List<Font?>();
        var counts = new int[chain.Count];
        for (var i = 0; i < chain.Count; i++)
        {
            counts[i] = chain[i].fallbackFonts.Count;
            fallbacks.AddRange(chain[i].fallbackFonts);
        }
        m_ChainFallbacks = fallbacks.ToArray();
        m_ChainCounts = counts;
        m_Chain = chain.ToArray();
    }
}
