/*
 * Pins down how Common turns numbers and colours into display text. SeparateThousands is exercised
 * both with a long and with text; text is parsed first, and input that does not parse comes back
 * unchanged with a logged warning. Expected strings are literals, except in the one theory that
 * takes them from the platform's culture formatting. The text cases run inside an Engine.Log
 * capture, so they check log output along with the result.
 */
using System.Globalization;
using Fennick.Utils;

namespace Game.Tests.Data.Utils;

public sealed class CommonThousandsAndColourTests
{
    /// <summary>
    /// Groups are counted from the right and the sign stays in front, so -1234567 with "." gives
    /// -1.234.567, while 999 is too short to get a separator.
    /// </summary>
    [Theory]
    [InlineData(-1234567L, ".", "-1.234.567")]
    [InlineData(999L, ".", "999")]
    [InlineData(1234567L, " ", "1 234 567")]
    [InlineData(1000L, ",", "1,000")]
    [InlineData(0L, " ", "0")]
    [InlineData(long.MaxValue, " ", "9 223 372 036 854 775 807")]
    [InlineData(12500L, "", "12500")]
    public void SeparateThousandsGroupsByThree(long value, string separator, string expected)
    {
        Assert.Equal(expected, Common.SeparateThousands(value, separator));
    }

    // The separator each of the six game languages uses between groups of three digits.
    [Theory]
    [InlineData("English", ",", "1,234,567")]
    [InlineData("French", "\u202F", "1\u202F234\u202F567")]
    [InlineData("Italian", ".", "1.234.567")]
    [InlineData("German", ".", "1.234.567")]
    [InlineData("Spanish", ".", "1.234.567")]
    [InlineData("Russian", "\u00A0", "1\u00A0234\u00A0567")]
    public void SeparateThousandsWithEachLanguagesSeparator(string language, string separator, string expected)
    {
        Assert.Equal(expected, Common.SeparateThousands(1234567L, separator));
        Assert.Equal("-" + expected, Common.SeparateThousands(-1234567L, separator));
        // The language only labels the case; the formatting depends on the separator alone.
        Assert.False(string.IsNullOrEmpty(language));
    }

    // The same, with the separator the platform's culture data gives each language.
    [Theory]
    [InlineData("en")]
    [InlineData("fr")]
    [InlineData("it")]
    [InlineData("de")]
    [InlineData("es")]
    [InlineData("ru")]
    public void SeparateThousandsMatchesCultureGrouping(string cultureName)
    {
        var culture = CultureInfo.GetCultureInfo(cultureName);
        // Read at run time, so the comparison holds whichever character the installed culture data
        // uses.
        string separator = culture.NumberFormat.NumberGroupSeparator;
        foreach (long value in new[] { 1234567L, -9876543210L, 999L })
        {
            Assert.Equal(value.ToString("n0", culture), Common.SeparateThousands(value, separator));
        }
    }

    /// <summary>
    /// Surrounding spaces are accepted and dropped, because the result is built from the parsed
    /// number: " 42 " gives 42.
    /// </summary>
    [Theory]
    [InlineData("1234567", " ", "1 234 567")]
    [InlineData("5000", " ", "5 000")]
    [InlineData("-42000", ".", "-42.000")]
    [InlineData(" 42 ", ",", "42")]
    public void SeparateThousandsOfIntegerText(string text, string separator, string expected)
    {
        using var capture = Engine.Log.Capture();
        Assert.Equal(expected, Common.SeparateThousands(text, separator));
        Assert.Empty(capture.Lines);
    }

    /// <summary>
    /// Each input fails to parse as a long: a letter, no digits, a fraction, and a number one above
    /// long.MaxValue.
    /// </summary>
    [Theory]
    [InlineData("12a", " ")]
    [InlineData("", " ")]
    [InlineData("1.5", ",")]
    [InlineData("9223372036854775808", " ")]
    public void SeparateThousandsOfOtherTextLogsAndReturnsItUnchanged(string text, string separator)
    {
        using var capture = Engine.Log.Capture();
        Assert.Equal(text, Common.SeparateThousands(text, separator));
        var line = Assert.Single(capture.Lines);
        Assert.Equal(Engine.LogLevel.Warning, line.level);
        // The whole message is compared, spelling included, so a change to the logged wording has
        // to be made here too.
        Assert.Equal($"Common::SeparateThousands Trying to parse non-long value. Input:{text}. Sperator:{separator}", line.message);
    }

    /// <summary>
    /// Channels are clamped to 0..1, scaled to 255 and written as two hex digits in the order red,
    /// green, blue, alpha. So 2 becomes FF, -1 becomes 00, 0.2 becomes 51 or 33 in hex, and 0.5
    /// gives 127.5, which rounds up to 80 in hex.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 0f, 1f, "FF0000FF")]
    [InlineData(0f, 1f, 0.5f, 0f, "00FF8000")]
    [InlineData(2f, -1f, 0.2f, 1f, "FF0033FF")]
    public void ColorStringWrapsTextInRgbaTag(float r, float g, float b, float a, string hex)
    {
        Assert.Equal($"<color=#{hex}>Failed</color>", Common.ColorString("Failed", new Engine.Color(r, g, b, a)));
    }
}
