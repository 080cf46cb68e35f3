namespace Engine.UI;

/// <summary>A laid-out text: its glyphs and the measures of its lines.</summary>
public sealed class TextLayoutResult
{
    internal TextLayoutResult(List<TextGlyph> glyphs, List<float> lineWidths, int visibleLines, float lineHeight, float ascent, float fontSize)
    {
        this.glyphs = glyphs;
        m_Glyphs = glyphs;
        this.lineWidths = lineWidths;
        m_LineWidths = lineWidths;
        Set(visibleLines, lineHeight, ascent, fontSize);
    }

    /// <summary>An empty result whose lists a text fills again on every layout.</summary>
    internal TextLayoutResult() : this(new List<TextGlyph>(), new List<float>(), 0, 0f, 0f, 0f)
    {
    }

    private readonly List<float> m_LineWidths;

    internal List<TextGlyph> glyphList => m_Glyphs;

    internal List<float> lineWidthList => m_LineWidths;

    internal void Set(int visibleLines, float lineHeight, float ascent, float fontSize)
    {
        visibleLineCount = visibleLines;
        this.lineHeight = lineHeight;
        this.ascent = ascent;
        this.fontSize = fontSize;
    }

    public static TextLayoutResult Empty { get; } = new(new List<TextGlyph>(), new List<float>(), 0, 0f, 0f, 0f);

    private readonly List<TextGlyph> m_Glyphs;

    public IReadOnlyList<TextGlyph> glyphs { get; }

    /// <summary>The glyphs as a span, for loops that run every frame (enumerating the list interface would box).</summary>
    public ReadOnlySpan<TextGlyph> glyphSpan => System.Runtime.InteropServices.CollectionsMarshal.AsSpan(m_Glyphs);

    /// <summary>Width of every line after wrapping, trailing spaces left out.</summary>
    public IReadOnlyList<float> lineWidths { get; }

    /// <summary>Lines after wrapping, shown or not.</summary>
    public int lineCount => lineWidths.Count;

    /// <summary>Lines that fit the rectangle (all of them when the text may overflow).</summary>
    public int visibleLineCount { get; private set; }

    public float lineHeight { get; private set; }

    public float ascent { get; private set; }

    public float fontSize { get; private set; }

    public float width => lineWidths.Count == 0 ? 0f : lineWidths.Max();

    public float height => lineCount * lineHeight;
}
