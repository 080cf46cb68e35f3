/*
 * Tests the text channel that formats numbers with the current culture. Each Set call stores the
 * resulting text and raises, even if the text is unchanged, while a string is stored as given.
 * When formatting fails, the error is logged, the old text stays and no callback runs.
 */
using System.Globalization;
using Engine;
using SOEvents;

namespace Game.Tests.Events.Channels;

public class NumberStringEventTests
{
    [Theory]
    [InlineData("en-US", "1234.50", "7.00")]
    [InlineData("de-DE", "1234,50", "7,00")]
    public void NumbersAreFormattedInTheCurrentCulture(string culture, string fromDouble, string fromInt)
    {
        // The culture is saved and restored in the finally block, since it would otherwise stay on
        // the thread for whatever runs next there.
        var saved = CultureInfo.CurrentCulture;
        try
        {
            CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(culture);
            var channel = ConfigAsset.Create<NumberStringEvent>();
            var seen = new List<string>();
            channel.Register(() => seen.Add(channel.value));

            channel.Set(1234.5);
            Assert.Equal(fromDouble, channel.value);
            channel.Set(1234.5f);
            channel.Set(7);
            Assert.Equal(fromInt, channel.value);
            channel.Set(7L);
            // Text skips the formatting, so its point survives under de-DE, where 7 becomes 7,00.
            channel.Set("as is 1.5");
            Assert.Equal(new[] { fromDouble, fromDouble, fromInt, fromInt, "as is 1.5" }, seen);
        }
        finally
        {
            CultureInfo.CurrentCulture = saved;
        }
    }

    [Fact]
    public void ABrokenFormatIsLoggedAndKeepsTheText()
    {
        var channel = ConfigAsset.Create<NumberStringEvent>();
        channel.Set("before");
        // A precision of one billion is above the 999,999,999 that .NET accepts, so formatting
        // throws.
        Wiring.Set(channel, "m_NumberFormat", "F1000000000");
        int raises = 0;
        channel.Register(() => raises++);
        using var capture = Log.Capture();

        channel.Set(3.5);

        Assert.Equal("before", channel.value);
        Assert.Equal(0, raises);
        Assert.Contains(capture.Lines, line => line.level == LogLevel.Error && line.message.StartsWith("NumberStringEvent::Exception Cought. Message:", StringComparison.Ordinal));
    }
}
