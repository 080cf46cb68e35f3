using System.Numerics;

namespace Engine.UI;

/// <summary>One drawn character of a laid-out text.</summary>
public readonly struct TextGlyph
{
    public TextGlyph(int codepoint, Font font, int glyphIndex, Vector2 origin, float advance, Color32 color, int line)
    {
        this.codepoint = codepoint;
        this.font = font;
        this.glyphIndex = glyphIndex;
        this.origin = origin;
        this.advance = advance;
        this.color = color;
        this.line = line;
    }

    public int codepoint { get; }

    /// <summary>The font of the chain that has this character.</summary>
    public Font font { get; }

    public int glyphIndex { get; }

    /// <summary>The pen position on the baseline, in the text's local space.</summary>
    public Vector2 origin { get; }

    public float advance { get; }

    public Color32 color { get; }

    public int line { get; }
}
