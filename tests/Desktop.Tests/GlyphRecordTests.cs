/*
 * Tests the text record of font atlases as a round trip and against bad input. Format and Parse
 * turn entries into lines and back, Relative and Resolve translate between full paths and a root
 * with a relative file, and Write and Read go through the disk. Bad lines are dropped one by one
 * with a warning, while a wrong header drops the whole text. The file tests work in uniquely named
 * temporary folders that they delete in the end.
 */
using Desktop.Boot;
using Engine;

namespace Desktop.Tests;

/// <summary>The record of the atlases a start drew: what it keeps, and what a damaged or hostile file can make it prepare.</summary>
public class GlyphRecordTests
{
    [Fact]
    public void ARecordReadsBackAsWritten()
    {
        // One entry has no extra characters and the other has two, of which 0x1F600 does not fit
        // in a single 16-bit char.
        var entries = new[]
        {
            new GlyphRecord.Entry(GlyphRecord.Root.content, "fonts/DejaVuSans.ttf", 17, Array.Empty<int>()),
            new GlyphRecord.Entry(GlyphRecord.Root.program, "content/fonts/DejaVuSans-Bold.ttf", 112, new[] { 0x2605, 0x1F600 }),
        };
        var read = GlyphRecord.Parse(GlyphRecord.Format(entries), "test");
        // The extra arrays are joined into strings because arrays inside a tuple compare by
        // reference, not by content.
        Assert.Equal(entries.Select(e => (e.root, e.file, e.height, string.Join(',', e.extra))), read.Select(e => (e.root, e.file, e.height, string.Join(',', e.extra))));
    }

    /// <summary>
    /// The paths fail for being absolute, climbing with "..", having an empty segment or using a
    /// backslash. The heights 3 and 257 lie just out of range. Of the extra characters, 31 is a
    /// control code and 1114112 is 0x110000, one past the last Unicode code point. The rest have a
    /// missing, empty or surplus field, or an unknown root.
    /// </summary>
    [Theory]
    [InlineData("content\t/etc/passwd\t20")]
    [InlineData("content\t../outside.ttf\t20")]
    [InlineData("content\tfonts/../../outside.ttf\t20")]
    [InlineData("content\tfonts//DejaVuSans.ttf\t20")]
    [InlineData("content\tfonts\\DejaVuSans.ttf\t20")]
    [InlineData("content\tfonts/DejaVuSans.ttf\t3")]
    [InlineData("content\tfonts/DejaVuSans.ttf\t257")]
    [InlineData("content\tfonts/DejaVuSans.ttf\t-20")]
    [InlineData("content\tfonts/DejaVuSans.ttf\t20px")]
    [InlineData("content\tfonts/DejaVuSans.ttf")]
    [InlineData("content\tfonts/DejaVuSans.ttf\t20\t31")]
    [InlineData("content\tfonts/DejaVuSans.ttf\t20\t1114112")]
    [InlineData("content\tfonts/DejaVuSans.ttf\t20\t65,,66")]
    [InlineData("content\tfonts/DejaVuSans.ttf\t20\t65\textra")]
    [InlineData("elsewhere\tfonts/DejaVuSans.ttf\t20")]
    [InlineData("fonts/DejaVuSans.ttf\t20")]
    public void ALineThatDoesNotReadIsLoggedAndLeftOutAndTheOthersStay(string bad)
    {
        using var log = Log.Capture();
        var read = GlyphRecord.Parse($"{GlyphRecord.Header}\ncontent\tfonts/DejaVuSans.ttf\t20\n{bad}\nprogram\tcontent/fonts/DejaVuSans.ttf\t30\t9733\n", "test");
        Assert.Equal(new[] { 20, 30 }, read.Select(e => e.height));
        Assert.True(log.Contains("line 3 of test", LogLevel.Warning));
    }

    /// <summary>
    /// In the second case the entry line is well formed, yet it is not read because the header
    /// before it is not the expected one.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("glyph atlases 2\ncontent\tfonts/DejaVuSans.ttf\t20\n")]
    [InlineData("\u0000\u0001binary")]
    public void AFileOfAnotherKindPreparesNothing(string text)
    {
        using var log = Log.Capture();
        Assert.Empty(GlyphRecord.Parse(text, "test"));
        Assert.True(log.Contains("not a glyph record", LogLevel.Warning));
    }

    [Fact]
    public void ARecordHoldsAtMostItsBoundOfAtlases()
    {
        // Ten lines more than the bound, each with a height of its own from 4 upwards.
        var many = Enumerable.Range(0, GlyphRecord.MaxEntries + 10).Select(i => $"content\tfonts/DejaVuSans.ttf\t{4 + i}");
        using var log = Log.Capture();
        Assert.Equal(GlyphRecord.MaxEntries, GlyphRecord.Parse(GlyphRecord.Header + "\n" + string.Join('\n', many), "test").Count);
        // The bound also holds for a record made by Format. Here each line of the sequence only
        // stands for one more entry, and equal entries are not merged.
        Assert.Equal(GlyphRecord.MaxEntries, GlyphRecord.Parse(GlyphRecord.Format(many.Select(l => new GlyphRecord.Entry(GlyphRecord.Root.content, "fonts/DejaVuSans.ttf", 20, Array.Empty<int>()))), "test").Count);
    }

    [Fact]
    public void OnlyFontsInsideTheContentOrProgramFolderResolve()
    {
        var root = Path.Combine(Path.GetTempPath(), $"fennick-record-{Guid.NewGuid():N}");
        var content = Path.Combine(root, "content");
        var program = Path.Combine(root, "program");
        // a folder whose name starts like the content folder's is outside it
        var sibling = content + "-fonts";
        foreach (var folder in new[] { Path.Combine(content, "fonts"), Path.Combine(program, "content", "fonts"), sibling })
            Directory.CreateDirectory(folder);
        try
        {
            var inContent = Path.Combine(content, "fonts", "A.ttf");
            var inProgram = Path.Combine(program, "content", "fonts", "B.ttf");
            var outside = Path.Combine(sibling, "C.ttf");
            // The files must exist, since Resolve gives null for a font that is missing.
            foreach (var file in new[] { inContent, inProgram, outside })
                File.WriteAllText(file, "x");

            Assert.Equal((GlyphRecord.Root.content, "fonts/A.ttf"), GlyphRecord.Relative(content, program, inContent));
            Assert.Equal((GlyphRecord.Root.program, "content/fonts/B.ttf"), GlyphRecord.Relative(content, program, inProgram));
            // A plain prefix test would accept this path, because "content-fonts" starts with
            // "content".
            Assert.Null(GlyphRecord.Relative(content, program, outside));

            GlyphRecord.Entry Entry(GlyphRecord.Root at, string file) => new(at, file, 20, Array.Empty<int>());
            Assert.Equal(inContent, GlyphRecord.Resolve(content, program, Entry(GlyphRecord.Root.content, "fonts/A.ttf")));
            Assert.Equal(inProgram, GlyphRecord.Resolve(content, program, Entry(GlyphRecord.Root.program, "content/fonts/B.ttf")));
            Assert.Null(GlyphRecord.Resolve(content, program, Entry(GlyphRecord.Root.content, "fonts/Missing.ttf")));
            // A.ttf lies under the content folder only, so naming the program root must not find
            // it.
            Assert.Null(GlyphRecord.Resolve(content, program, Entry(GlyphRecord.Root.program, "fonts/A.ttf")));
        }
        finally
        {
            Directory.Delete(root, true);
        }
    }

    [Fact]
    public void AWrittenRecordReplacesTheOldOneWholeAndLeavesNoTemporaryFile()
    {
        var folder = Path.Combine(Path.GetTempPath(), $"fennick-record-{Guid.NewGuid():N}");
        // The folder does not exist yet: the first Write has to create it.
        var path = Path.Combine(folder, GlyphRecord.FileName("p1", 640, 360));
        try
        {
            GlyphRecord.Write(path, new[] { new GlyphRecord.Entry(GlyphRecord.Root.content, "fonts/A.ttf", 20, Array.Empty<int>()) });
            GlyphRecord.Write(path, new[] { new GlyphRecord.Entry(GlyphRecord.Root.content, "fonts/A.ttf", 30, Array.Empty<int>()) });
            Assert.Equal(new[] { 30 }, GlyphRecord.Read(path).Select(e => e.height));
            // The record is the only file left after two writes, so nothing used on the way
            // remains beside it.
            Assert.Equal(new[] { path }, Directory.GetFiles(folder));
            // The name depends on the window size and on the player, so a start with another size
            // or player has its own record.
            Assert.NotEqual(GlyphRecord.FileName(null, 640, 360), GlyphRecord.FileName(null, 1280, 720));
            Assert.NotEqual(GlyphRecord.FileName("p1", 640, 360), GlyphRecord.FileName("p2", 640, 360));
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }
}
