using System.Globalization;
using System.Text.RegularExpressions;
using Desktop.Boot;
using Desktop.Tests.Rendering;

namespace Desktop.Tests;

/// <summary>
/// A start records the glyph atlases it drew in its cache folder; the next start of the same window size rasterises them
/// off the window's thread and draws the same menu.
/// </summary>
public partial class BootGlyphTests
{
    private const int Width = 640;
    private const int Height = 360;

    [GeneratedRegex(@"BootGlyphs: the start prepared (\d+) glyph atlases ahead, (\d+) of them uploaded; (\d+) were rasterised on the window's thread")]
    private static partial Regex CountsLine();

    private static ((int prepared, int uploaded, int madeHere) counts, RgbaImage frame) Start(string data, string cache)
    {
        // each start has a content folder of its own: the record names fonts relative to it
        var run = Path.Combine(data, Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(run);
        var shot = Path.Combine(run, "menu.png");
        var environment = DesktopProcess.OwnData(run);
        environment["XDG_CACHE_HOME"] = cache;
        var (code, output, _) = DesktopProcess.Run(
            ["--frames", "20", "--hidden", "--verbose", "--width", Width.ToString(CultureInfo.InvariantCulture), "--height", Height.ToString(CultureInfo.InvariantCulture), "--screenshot", shot],
            environment);
        Assert.True(code == 0, $"exit {code}");
        var line = CountsLine().Match(output);
        Assert.True(line.Success, "no glyph counts logged");
        int Group(int i) => int.Parse(line.Groups[i].Value, CultureInfo.InvariantCulture);
        return ((Group(1), Group(2), Group(3)), RgbaImage.Load(shot));
    }

    [Fact]
    public void TheSecondStartPreparesWhatTheFirstDrewAndShowsTheSameTexts()
    {
        var data = Path.Combine(Path.GetTempPath(), $"fennick-glyphs-{Guid.NewGuid():N}");
        var cache = Path.Combine(data, "cache");
        Directory.CreateDirectory(data);
        try
        {
            var (first, firstFrame) = Start(data, cache);
            Assert.Equal(0, first.prepared);
            Assert.True(first.madeHere > 0, "the menu drew no text");
            var record = Path.Combine(cache, JitProfile.FolderName, GlyphRecord.FileName(null, Width, Height));
            Assert.True(File.Exists(record), "no record written");

            var (second, secondFrame) = Start(data, cache);
            Assert.True(second.prepared > 0, "nothing prepared");
            Assert.Equal(second.prepared, second.uploaded);
            Assert.Equal(0, second.madeHere);

            // the menu's title, which stands still: the same letters from the prepared atlases
            int top = (int)(Height * 0.15f), bottom = (int)(Height * 0.45f), differing = 0;
            for (int y = top; y < bottom; y++)
                for (int x = 0; x < Width; x++)
                    if (Math.Abs(firstFrame.Grey(x, y) - secondFrame.Grey(x, y)) > GoldenImage.PixelThreshold)
                        differing++;
            Assert.True(differing < Width * (bottom - top) / 200, $"{differing} title pixels differ");
        }
        finally
        {
            try
            {
                Directory.Delete(data, true);
            }
            catch (IOException)
            {
            }
        }
    }
}
