/*
 * Wraps text in a rich-text colour tag, turning the four float channels into eight hex digits in
 * the order red, green, blue, alpha.
 */
using System.Globalization;

namespace Fennick.Utils;

public static partial class Common
{
    public static string ColorString(string text, Engine.Color colour) =>
        string.Format(CultureInfo.InvariantCulture, "<color=#{0}>{1}</color>", ToHexRGBA(colour), text);

    private static string ToHexRGBA(Engine.Color colour) =>
        string.Create(8, colour, static (span, c) =>
        {
            WriteChannel(span[0..2], c.r);
            WriteChannel(span[2..4], c.g);
            WriteChannel(span[4..6], c.b);
            WriteChannel(span[6..8], c.a);
        });

    private static void WriteChannel(Span<char> target, float channel)
    {
        // Clamp lets NaN through, so it becomes 0 first. A channel of 0.5 scales to 127.5, rounds
        // to 128 and is written as 80.
        float clamped = float.IsNaN(channel) ? 0f : System.Math.Clamp(channel, 0f, 1f);
        byte value = (byte)System.Math.Round(clamped * 255f);
        value.TryFormat(target, out _, "X2", CultureInfo.InvariantCulture);
    }
}
