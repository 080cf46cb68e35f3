/*
 * Turns a string and its settings into glyph positions and line measures. Layout shrinks the font
 * size first if best fit is set, then Shape picks a font and glyph per character, BreakLines cuts
 * the result into ranges, and Layout places each range in the rectangle. CountLines and
 * PreferredWidth run the same two steps without placing anything. Shape and BreakLines return
 * lists held per thread, so a result must be used up before either runs again on that thread.
 */
using System.Numerics;

namespace Engine.UI;

/// <summary>
/// Line breaking and placement of text from the fonts' own metrics. Lines break at spaces, or inside a word too long for
/// a line; line height is the font's ascender minus descender plus line gap, times the line spacing.
/// </summary>
public static class TextLayout
{
    private struct Shaped
    {
        public int codepoint;
        public Font font;
        public int glyph;
        public float advance;
        /// <summary>
        /// Kerning towards the previous character, already scaled; it is added only when this
        /// character does not start a line.
        /// </summary>
        public float kernBefore;
        public Color32 color;
    }

    // Working lists of one layout at a time; a text lays out on the thread that draws it.
    private sealed class Scratch
    {
        public readonly List<Shaped> shaped = new();
        public readonly List<(int start, int end, float width)> lines = new();
        public readonly List<(int codepoint, Color32 color)> chars = new();
        public readonly Stack<Color32> colors = new();
    }

    /// <summary>
    /// Created on first use through the property, because a field initializer on a thread-static
    /// field runs on one thread only.
    /// </summary>
    [ThreadStatic] private static Scratch? t_Scratch;

    private static Scratch scratch => t_Scratch ??= new Scratch();

    public static TextLayoutResult Layout(string? text, in TextSettings settings, Rect rect) => Layout(text, settings, rect, null);

    /// <summary>
    /// Lays out into <paramref name="reuse"/> when given (its lists are filled again), so a text that changes allocates
    /// nothing once its lists have grown.
    /// </summary>
    internal static TextLayoutResult Layout(string? text, in TextSettings settings, Rect rect, TextLayoutResult? reuse)
    {
        var font = settings.font;
        if (string.IsNullOrEmpty(text) || font is null || settings.fontSize <= 0f)
        {
            // The shared empty result is returned here, and the lists in reuse stay as they were.
            return TextLayoutResult.Empty;
        }
        // Must come before Shape: Fit measures through the same per-thread lists and would
        // overwrite the shaped text.
        var s = settings.bestFit ? Fit(text, settings, rect) : settings;
        var shaped = Shape(text, s);
        var wrapWidth = s.horizontalOverflow == HorizontalWrapMode.Wrap ? rect.width : float.PositiveInfinity;
        var lines = BreakLines(shaped, wrapWidth);
        var face = font.face;
        var scale = s.fontSize / face.unitsPerEm;
        var lineHeight = (face.ascender - face.descender + face.lineGap) * scale * s.lineSpacing;
        var ascent = face.ascender * scale;

        var visible = lines.Count;
        if (s.verticalOverflow == VerticalWrapMode.Truncate && lineHeight > 0f)
        {
            // The 0.01 absorbs rounding: a height of 39.995 with lines of 20 still shows 2. A
            // rectangle lower than one line shows none.
            visible = Math.Min(visible, (int)MathF.Floor((rect.height + 0.01f) / lineHeight));
        }
        // Anchors count row by row in threes: value 5 gives row 1 and column 2, the middle right.
        var row = (int)s.alignment / 3;
        var column = (int)s.alignment % 3;
        // Only visible lines count towards the block. Y grows upwards, so a middle block of two
        // 20-unit lines around 0 starts at 20.
        var block = visible * lineHeight;
        var top = row switch
        {
            0 => rect.yMax,
            1 => rect.center.Y + block / 2f,
            _ => rect.yMin + block,
        };

        var result = reuse ?? new TextLayoutResult(new List<TextGlyph>(shaped.Count), new List<float>(lines.Count), 0, 0f, 0f, 0f);
        var glyphs = result.glyphList;
        var widths = result.lineWidthList;
        glyphs.Clear();
        widths.Clear();
        for (var li = 0; li < lines.Count; li++)
        {
            var (start, end, width) = lines[li];
            widths.Add(width);
            // Hidden lines get no glyphs, but their widths are recorded above, so the result's
            // line count includes them.
            if (li >= visible)
            {
                continue;
            }
            var x = column switch
            {
                0 => rect.xMin,
                1 => rect.center.X - width / 2f,
                _ => rect.xMax - width,
            };
            var baseline = top - ascent - li * lineHeight;
            for (var i = start; i < end; i++)
            {
                var c = shaped[i];
                if (i > start)
                {
                    x += c.kernBefore;
                }
                if (!IsSpace(c.codepoint))
                {
                    glyphs.Add(new TextGlyph(c.codepoint, c.font, c.glyph, new Vector2(x, baseline), c.advance, c.color, li));
                }
                x += c.advance;
            }
        }
        // Passes the size after Fit, which may be smaller than the one in the caller's settings.
        result.Set(visible, lineHeight, ascent, s.fontSize);
        return result;
    }

    /// <summary>The number of lines the text takes when wrapped at <paramref name="width"/>.</summary>
    public static int CountLines(string? text, in TextSettings s, float width)
    {
        if (string.IsNullOrEmpty(text) || s.font is null || s.fontSize <= 0f)
        {
            return 0;
        }
        return BreakLines(Shape(text, s), width).Count;
    }

    /// <summary>The widest line when nothing wraps.</summary>
    // widths grow with the size: one scale brings the widest line inside the rectangle
    private static TextSettings Fit(string text, TextSettings s, Rect rect)
    {
        // Overflow makes Layout break at newlines only. The settings came by value, so the
        // caller's copy is unchanged.
        s.horizontalOverflow = HorizontalWrapMode.Overflow;
        var natural = PreferredWidth(text, s);
        if (natural > rect.width && rect.width > 0f)
        {
            // Only ever shrinks: a natural width of 200 in a rectangle of 150 turns size 20 into
            // 15.
            s.fontSize *= rect.width / natural;
        }
        return s;
    }

    public static float PreferredWidth(string? text, in TextSettings s)
    {
        if (string.IsNullOrEmpty(text) || s.font is null || s.fontSize <= 0f)
        {
            return 0f;
        }
        // With no width limit only newlines end a line, so this is the widest paragraph; best fit
        // is not applied.
        var lines = BreakLines(Shape(text, s), float.PositiveInfinity);
        var widest = 0f;
        foreach (var line in lines)
        {
            widest = Math.Max(widest, line.width);
        }
        return widest;
    }

    public static float LineHeight(in TextSettings s)
    {
        if (s.font is null)
        {
            return 0f;
        }
        var face = s.font.face;
        // Same formula as in Layout; keep the two in step. Ascender 800, descender -200, no gap,
        // 1000 units per em, size 20 and spacing 1 give 20.
        return (face.ascender - face.descender + face.lineGap) * s.fontSize / face.unitsPerEm * s.lineSpacing;
    }

    /// <summary>
    /// Callers check first that the font is set.
    /// </summary>
    private static List<Shaped> Shape(string text, in TextSettings s)
    {
        var primary = s.font!;
        var chain = primary.chain;
        var work = scratch;
        var chars = work.chars;
        RichText.Parse(text, s.color, s.richText, chars, work.colors);
        var shaped = work.shaped;
        shaped.Clear();
        Shaped previous = default;
        var hasPrevious = false;
        foreach (var (cp, color) in chars)
        {
            // Dropped so that a "\r\n" pair makes one line break.
            if (cp == '\r')
            {
                continue;
            }
            var font = primary;
            // Glyph 0 means not found: if no font in the chain has the character, the primary
            // font's glyph 0 is kept and its advance used.
            var glyph = 0;
            if (cp != '\n')
            {
                foreach (var f in chain)
                {
                    var g = f.face.GetGlyphIndex(cp);
                    if (g != 0)
                    {
                        font = f;
                        glyph = g;
                        break;
                    }
                }
            }
            // Taken per character, since a fallback font may have a different number of units per
            // em.
            var scale = s.fontSize / font.face.unitsPerEm;
            var item = new Shaped
            {
                codepoint = cp,
                font = font,
                glyph = glyph,
                color = color,
                advance = cp == '\n' ? 0f : font.face.GetAdvanceWidth(glyph) * scale,
            };
            // Glyph indices mean something only within their own font, so pairs from two fonts are
            // not kerned.
            if (hasPrevious && ReferenceEquals(previous.font, font) && previous.codepoint != '\n' && cp != '\n')
            {
                item.kernBefore = font.face.GetKerning(previous.glyph, glyph) * scale;
            }
            shaped.Add(item);
            previous = item;
            hasPrevious = true;
        }
        return shaped;
    }

    /// <summary>
    /// Fills each line greedily and returns ranges whose end is exclusive.
    /// </summary>
    private static List<(int start, int end, float width)> BreakLines(List<Shaped> chars, float maxWidth)
    {
        const float tolerance = 0.001f;
        var lines = scratch.lines;
        lines.Clear();
        var n = chars.Count;
        var lineStart = 0;
        var x = 0f;
        var nextWord = -1;
        var i = 0;
        while (i < n)
        {
            var c = chars[i];
            if (c.codepoint == '\n')
            {
                // The newline itself belongs to neither line.
                lines.Add((lineStart, i, Measure(chars, lineStart, i)));
                lineStart = i + 1;
                i = lineStart;
                x = 0f;
                nextWord = -1;
                continue;
            }
            var advance = c.advance + (i > lineStart ? c.kernBefore : 0f);
            if (IsSpace(c.codepoint))
            {
                // A space never forces a break, so spaces may run past the limit; the position
                // after the last one is where the line can be cut.
                x += advance;
                nextWord = i + 1;
                i++;
                continue;
            }
            // Requiring i > lineStart puts at least one character on each wrapped line, so the
            // loop advances even at zero width.
            if (x + advance > maxWidth + tolerance && i > lineStart)
            {
                // Cuts after the last space, or inside the word if the line has none, then scans
                // again from the cut. With characters 10 wide and a limit of 50, "aaa bbb"
                // overflows at the second b and is cut at index 4.
                var end = nextWord > lineStart ? nextWord : i;
                lines.Add((lineStart, end, Measure(chars, lineStart, end)));
                lineStart = end;
                i = lineStart;
                x = 0f;
                nextWord = -1;
                continue;
            }
            x += advance;
            i++;
        }
        // Text ending in a newline gets an empty last line: "a\n" counts as two.
        if (lineStart < n || (n > 0 && chars[n - 1].codepoint == '\n'))
        {
            lines.Add((lineStart, n, Measure(chars, lineStart, n)));
        }
        return lines;
    }

    // the width of a range, without its trailing spaces
    private static float Measure(List<Shaped> chars, int start, int end)
    {
        // Keeps trailing spaces from shifting centred and right-aligned lines; a range of spaces
        // alone measures 0.
        while (end > start && IsSpace(chars[end - 1].codepoint))
        {
            end--;
        }
        var w = 0f;
        for (var i = start; i < end; i++)
        {
            w += chars[i].advance + (i > start ? chars[i].kernBefore : 0f);
        }
        return w;
    }

    /// <summary>
    /// Other blanks, such as U+00A0, are no break point and get a glyph like any letter.
    /// </summary>
    private static bool IsSpace(int codepoint) => codepoint is ' ' or '\t';
}
