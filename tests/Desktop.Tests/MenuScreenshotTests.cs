using System.Globalization;
using Desktop.Tests.Rendering;

namespace Desktop.Tests;

/// <summary>The desktop boots into the persistent scene, which brings up the menu with its title in the stored language.</summary>
public class MenuScreenshotTests
{
    private const int Width = 640;
    private const int Height = 360;

    // the title's rectangle: anchored from 0.55 to 0.85 of the height, counted from the bottom
    private const int BandTop = (int)(Height * 0.15f);
    private const int BandBottom = (int)(Height * 0.45f);

    private static RgbaImage TitleBand(int language)
    {
        var image = Frame(language);
        var band = new byte[Width * (BandBottom - BandTop) * 4];
        Array.Copy(image.pixels, BandTop * Width * 4, band, 0, band.Length);
        return new RgbaImage(Width, BandBottom - BandTop, band);
    }

    /// <summary>
    /// Runs the desktop in a process of its own (its backend worker and window must not outlive a test in this one), with a
    /// data folder of its own whose stored settings hold the language.
    /// </summary>
    private static RgbaImage Frame(int language)
    {
        var data = Path.Combine(Path.GetTempPath(), $"fennick-menu-{Guid.NewGuid():N}");
        var path = Path.Combine(data, "menu.png");
        Directory.CreateDirectory(Path.Combine(data, "fennick"));
        File.WriteAllText(Path.Combine(data, "fennick", Engine.StoredSettings.DefaultFileName),
            "{ \"version\": 1, \"ints\": { \"Language\": " + language + " }, \"floats\": {}, \"strings\": {} }");
        try
        {
            // no frame count: the screenshot is of the frame after the menu first shows the player's values
            var (code, _, error) = DesktopProcess.Run(
                ["--hidden", "--width", Width.ToString(CultureInfo.InvariantCulture), "--height", Height.ToString(CultureInfo.InvariantCulture), "--screenshot", path],
                DesktopProcess.OwnData(data));
            Assert.True(code == 0, $"exit {code}: {error}");
            return RgbaImage.Load(path);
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

    private static int LightPixels(RgbaImage image)
    {
        int count = 0;
        for (int y = 0; y < image.height; y++)
            for (int x = 0; x < image.width; x++)
                if (image.Grey(x, y) > 170)
                    count++;
        return count;
    }

    private static double DifferingShare(RgbaImage a, RgbaImage b)
    {
        int differing = 0;
        for (int y = 0; y < a.height; y++)
            for (int x = 0; x < a.width; x++)
                if (Math.Abs(a.Grey(x, y) - b.Grey(x, y)) > GoldenImage.PixelThreshold)
                    differing++;
        return differing / (double)(a.width * a.height);
    }

    [Fact]
    public void TheMenuTitleIsDrawnInRussianWhenTheStoredLanguageIsRussian()
    {
        var russian = TitleBand(5);
        Assert.True(LightPixels(russian) > 800, $"only {LightPixels(russian)} light pixels in the title band");

        var result = GoldenImage.Compare(russian, "menu_title_ru");
        Assert.True(result.matches, $"only {result.alikeShare:P2} of the pixels are alike; see {result.actualPath} and {result.diffPath}");

        // the same scene in English shows another title: the Cyrillic one came from the language, not from the scene
        var english = TitleBand(0);
        Assert.True(LightPixels(english) > 800);
        Assert.True(DifferingShare(russian, english) > 0.02, "the English title band looks like the Russian one");
    }

    [Fact]
    public void TheCurrencyIconsAreLoadedByKeyAndDrawnBesideTheirAmounts()
    {
        var frame = Frame(0);
        // 24 px icons (48 canvas units at half scale) ending 4 px left of each amount, in the middle of the player row
        const int row = (int)(Height * 0.08f);
        var gold = frame.Pixel(332, row);
        var diamond = frame.Pixel(496, row + 5);
        Assert.True(gold.r > 200 && gold.g > 150 && gold.b < 90, $"gold {gold}");
        Assert.True(diamond.b > 180 && diamond.r < 90, $"diamond {diamond}");
        // the row of icons that stood alone in the middle of the menu is gone (the lobby's characters stand there now)
        foreach (var x in new[] { 220, 320, 420 })
        {
            var left = frame.Pixel(x, (int)(Height * 0.7f));
            Assert.False(left.r > 200 && left.g > 150 && left.b < 90 || left.b > 180 && left.r < 90, $"an icon at {x}: {left}");
        }
    }
}
