/*
 * Turns a secret into its distinct spellings when Log registers it, and replaces those spellings
 * in each message and context before a sink or capture sees the line. Neither step keeps state:
 * Log merges the spellings of its secrets into the pattern array it passes to Mask.
 */
using System.Globalization;
using System.Text;

namespace Engine;

/// <summary>The forms a secret takes in a log line (as written, JSON-escaped, URL-encoded) and the masking of all of them.</summary>
internal static class SecretForms
{
    public const string MaskText = "***";

    public static string[] Of(string secret)
    {
        var forms = new HashSet<string>(StringComparer.Ordinal) { secret, JsonEscaped(secret) };
        var data = Uri.EscapeDataString(secret);
        // The two URL encoders differ on spaces: "a b" becomes "a%20b" above and "a+b" here.
        var form = System.Net.WebUtility.UrlEncode(secret);
        forms.Add(data);
        forms.Add(form);
        forms.Add(LowerHex(data));
        forms.Add(LowerHex(form));
        forms.Remove("");
        return forms.ToArray();
    }

    /// <summary>Every stretch of <paramref name="text"/> that any pattern covers (overlaps included) becomes one mask.</summary>
    public static string Mask(string text, string[] patterns)
    {
        if (patterns.Length == 0 || text.Length == 0)
        {
            return text;
        }
        bool[]? covered = null;
        foreach (var p in patterns)
        {
            // Resumes one character after a match's start, not its end, so overlaps count: "aa" in
            // "aaa" matches at 0 and 1 and covers all three.
            for (var i = text.IndexOf(p, StringComparison.Ordinal); i >= 0; i = text.IndexOf(p, i + 1, StringComparison.Ordinal))
            {
                covered ??= new bool[text.Length];
                Array.Fill(covered, true, i, p.Length);
            }
        }
        if (covered is null)
        {
            return text;
        }
        var sb = new StringBuilder(text.Length);
        for (var i = 0; i < text.Length;)
        {
            if (!covered[i])
            {
                sb.Append(text[i++]);
                continue;
            }
            // One mask per covered run, so "abab" with pattern "ab" gives a single "***" and the
            // secret's length doesn't show.
            sb.Append(MaskText);
            while (i < text.Length && covered[i])
            {
                i++;
            }
        }
        return sb.ToString();
    }

    private static string JsonEscaped(string secret)
    {
        var quoted = Newtonsoft.Json.JsonConvert.ToString(secret);
        // Drops the quotes that ToString puts around the value.
        return quoted[1..^1];
    }

    // encoders differ in the case of their hex digits
    private static string LowerHex(string encoded)
    {
        var sb = new StringBuilder(encoded.Length);
        for (var i = 0; i < encoded.Length; i++)
        {
            sb.Append(encoded[i]);
            // Lowers only the two characters after a percent sign, so "A%2F" becomes "A%2f".
            if (encoded[i] == '%' && i + 2 < encoded.Length)
            {
                sb.Append(char.ToLower(encoded[i + 1], CultureInfo.InvariantCulture));
                sb.Append(char.ToLower(encoded[i + 2], CultureInfo.InvariantCulture));
                i += 2;
            }
        }
        return sb.ToString();
    }
}
