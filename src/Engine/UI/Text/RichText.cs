using System.Text;

namespace Engine.UI;

/// <summary>
/// The one markup texts understand: <c>&lt;color=#RRGGBB&gt;</c>, <c>&lt;color=#RRGGBBAA&gt;</c> or a colour name, closed by
/// <c>&lt;/color&gt;</c>, nestable. Anything else is shown as written. Text that players wrote must never carry markup:
/// draw it with rich text off, or pass it through <see cref="Escape"/> before putting it inside our own tags.
/// </summary>
public static class RichText
{
    /// <summary>Zero-width; after a '&lt;' it stops the parser from reading a tag there. Layout skips it.</summary>
    public const char TagBreaker = '\u200B';

    private static readonly Dictionary<string, Color> s_Names = new(StringComparer.OrdinalIgnoreCase)
    {
        ["white"] = Color.White,
        ["black"] = Color.Black,
        ["red"] = Color.Red,
        ["green"] = new Color(0f, 0.5f, 0f, 1f),
        ["lime"] = Color.Green,
        ["blue"] = Color.Blue,
        ["yellow"] = new Color(1f, 1f, 0f, 1f),
        ["orange"] = new Color(1f, 0.647f, 0f, 1f),
        ["grey"] = new Color(0.5f, 0.5f, 0.5f, 1f),
        ["gray"] = new Color(0.5f, 0.5f, 0.5f, 1f),
        ["cyan"] = Color.Cyan,
        ["magenta"] = Color.Magenta,
    };

    /// <summary>Makes text show literally even inside rich text.</summary>
    public static string Escape(string? text)
    {
        if (string.IsNullOrEmpty(text) || !text.Contains('<'))
        {
            return text ?? "";
        }
        return text.Replace("<", "<" + TagBreaker);
    }

    /// <summary>The characters to show (code points) with their colours; markup is read only when <paramref name="parseTags"/> is set.</summary>
    public static List<(int codepoint, Color32 color)> Parse(string text, Color baseColor, bool parseTags)
    {
        var result = new List<(int, Color32)>(text.Length);
        Parse(text, baseColor, parseTags, result, new Stack<Color32>());
        return result;
    }

    /// <summary>As <see cref="Parse(string, Color, bool)"/>, into lists the caller keeps (both are cleared first).</summary>
    internal static void Parse(string text, Color baseColor, bool parseTags, List<(int codepoint, Color32 color)> result, Stack<Color32> colors)
    {
        result.Clear();
        colors.Clear();
        Color32 current = baseColor;
        for (var i = 0; i < text.Length; i++)
        {
            if (parseTags && text[i] == '<' && TryReadTag(text, i, out var end, out var open, out var tagColor))
            {
                if (open)
                {
                    colors.Push(current);
                    current = new Color(tagColor.r, tagColor.g, tagColor.b, tagColor.a * baseColor.a);
                }
                else if (colors.Count > 0)
                {
                    current = colors.Pop();
                }
                i = end;
                continue;
            }
            int cp = text[i];
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                cp = char.ConvertToUtf32(text[i], text[i + 1]);
                i++;
            }
            if (cp == TagBreaker)
            {
                continue;
            }
            result.Add((cp, current));
        }
    }

    /// <summary>The text without its markup.</summary>
    public static string Strip(string text)
    {
        var sb = new StringBuilder(text.Length);
        foreach (var (cp, _) in Parse(text, Color.White, true))
        {
            // a lone surrogate half is kept as it came; it is no code point to convert
            if (Rune.IsValid(cp))
            {
                sb.Append(char.ConvertFromUtf32(cp));
            }
            else
            {
                sb.Append((char)cp);
            }
        }
        return sb.ToString();
    }

    private static bool TryReadTag(string text, int start, out int end, out bool open, out Color color)
    {
        open = false;
        color = Color.White;
        end = text.IndexOf('>', start);
        if (end < 0)
        {
            return false;
        }
        var body = text.AsSpan(start + 1, end - start - 1);
        if (body.Equals("/color", StringComparison.OrdinalIgnoreCase))
        {
            return true;
        }
        if (!body.StartsWith("color=", StringComparison.OrdinalIgnoreCase))
        {
            return false;
        }
        var value = body[6..].Trim().Trim('"').ToString();
        open = true;
        if (value.StartsWith('#'))
        {
            return Color.TryParseHtml(value, out color);
        }
        return s_Names.TryGetValue(value, out color);
    }
}
