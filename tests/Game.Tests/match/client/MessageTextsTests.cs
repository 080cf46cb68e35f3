/*
 * Checks how MessageTexts turns UTF-8 segments into strings. Reuse is shown by reference equality,
 * and content by comparison with what Encoding.UTF8 decodes. Each test makes its own cache and
 * mostly feeds it through Bytes; Number is static and needs none.
 */
using System.Text;
using Fennick;

namespace Game.Tests.Match.Client;

/// <summary>The reader's text cache: a repeated text costs no string, a damaged one reads as the message reader would.</summary>
public class MessageTextsTests
{
    /// <summary>
    /// Two filler bytes precede the text, so code that ignored the segment's offset would read
    /// "xx". The length counts bytes, not characters: "Ночной" has 6 characters but 12 bytes.
    /// </summary>
    private static ArraySegment<byte> Bytes(string text) => new(Encoding.UTF8.GetBytes("xx" + text), 2, Encoding.UTF8.GetByteCount(text));

    [Fact]
    public void TheSameBytesGiveTheSameStringAndAnAbsentFieldNone()
    {
        var texts = new MessageTexts();
        string first = texts.Text(Bytes("Sniper 7"))!;
        Assert.Equal("Sniper 7", first);
        // The second segment lies in a new array, so the match has to come from the bytes'
        // content.
        Assert.Same(first, texts.Text(Bytes("Sniper 7")));
        Assert.Equal("Ночной стрелок", texts.Text(Bytes("Ночной стрелок")));
        Assert.Equal(string.Empty, texts.Text(Bytes("")));
        Assert.Null(texts.Text(null));
    }

    [Fact]
    public void InvalidUtf8ReadsAsTheMessagesOwnStringReaderAndALongTextIsReadWhole()
    {
        var texts = new MessageTexts();
        // 0xC3 opens a two-byte sequence that 0x28 does not continue, and 0xFF is never valid.
        // Decoding puts a replacement character for each and keeps "A", "(" and "B".
        byte[] damaged = [0x41, 0xC3, 0x28, 0xFF, 0x42];
        Assert.Equal(Encoding.UTF8.GetString(damaged), texts.Text(new ArraySegment<byte>(damaged)));
        string longText = new('w', 5000);
        Assert.Equal(longText, texts.Text(Bytes(longText)));
    }

    /// <summary>
    /// The two rows with "Sniper" against "Sniper 7" check that a common prefix is not enough,
    /// whichever text is longer.
    /// </summary>
    [Theory]
    [InlineData("Sniper 7", "Sniper 7", true)]
    [InlineData("Sniper 7", "Sniper 8", false)]
    [InlineData("Sniper", "Sniper 7", false)]
    [InlineData("Sniper 7", "Sniper", false)]
    [InlineData("Ночной", "Ночной", false)] // not plain ASCII: decoded, and equal all the same
    public void AFieldThatSpellsItsKnownTextGivesThatTextItself(string known, string sent, bool same)
    {
        var texts = new MessageTexts();
        string kept = new(known.AsSpan()); // an instance of its own, not one the cache holds
        string? read = texts.Text(Bytes(sent), kept);
        Assert.Equal(sent, read);
        Assert.Equal(same, ReferenceEquals(kept, read));
        // invalid UTF-8 never passes for a known text
        byte[] damaged = [0x41, 0xC3, 0x28, 0xFF, 0x42];
        Assert.Equal(Encoding.UTF8.GetString(damaged), texts.Text(new ArraySegment<byte>(damaged), kept));
    }

    [Fact]
    public void DistinctTextsWithoutEndDoNotGrowTheCacheWithoutBound()
    {
        var texts = new MessageTexts();
        for (int i = 0; i < 5000; i++)
            Assert.Equal($"player-{i}", texts.Text(Bytes($"player-{i}")));
        // 5,000 distinct texts went in, yet at most 1,024 may stay.
        Assert.InRange(texts.Count, 1, 1024);
    }

    /// <summary>
    /// 1023 is the last number that must be shared and 1024 the first that need not be; -5 lies
    /// below the shared range.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1023)]
    [InlineData(1024)]
    [InlineData(-5)]
    public void NumbersAreInvariantTextAndTheSmallOnesAreMadeOnce(int value)
    {
        Assert.Equal(value.ToString(System.Globalization.CultureInfo.InvariantCulture), MessageTexts.Number(value));
        if (value is >= 0 and < 1024)
            Assert.Same(MessageTexts.Number(value), MessageTexts.Number(value));
    }
}
