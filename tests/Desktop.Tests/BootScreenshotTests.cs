/*
 * Checks the boot screen by running the program for three hidden frames and sampling the
 * screenshot it writes, and checks in a separate process that a start without a display is
 * refused. Expected positions come from the boot screen's own layout methods. The two pixel
 * helpers are internal because the content error test uses them as well.
 */
using System.Globalization;
using Desktop.Boot;
using Raylib_cs;

namespace Desktop.Tests;

public class BootScreenshotTests
{
    private const int Width = 640;
    private const int Height = 360;

    [Fact]
    public void ScreenshotShowsTitleAndProgressBar()
    {
        string path = Path.Combine(Path.GetTempPath(), $"fennick-boot-{Guid.NewGuid():N}.png");
        try
        {
            int rc = Program.Main(new[]
            {
                "--frames", "3", "--hidden", "--width", Width.ToString(CultureInfo.InvariantCulture), "--height", Height.ToString(CultureInfo.InvariantCulture),
                "--screenshot", path,
            });
            Assert.Equal(0, rc);
            Assert.True(File.Exists(path));

            // Raylib allocates the image outside the garbage collector, hence the unload in the
            // finally.
            Image image = Raylib.LoadImage(path);
            try
            {
                Assert.Equal(Width, image.Width);
                Assert.Equal(Height, image.Height);
                AssertNear(BootScreen.Background, Raylib.GetImageColor(image, 5, 5));

                // The last frame fills the bar; its middle row is the fill colour.
                Rectangle bar = BootScreen.BarRect(Width, Height);
                AssertNear(BootScreen.BarFill, Raylib.GetImageColor(image, (int)(bar.X + bar.Width / 2), (int)(bar.Y + bar.Height / 2)));

                // The title's glyphs put light pixels in its band and none just below the subtitle.
                int titleTop = (int)(Height * 0.30f);
                // At height 360 the band starts at row 108 and is as tall as the title's font
                // size.
                int titleSize = (int)BootScreen.TitleSize(Height);
                Assert.True(CountLight(image, titleTop, titleTop + titleSize) > 500);
                Assert.Equal(0, CountLight(image, (int)bar.Y - 30, (int)bar.Y - 5));
            }
            finally
            {
                Raylib.UnloadImage(image);
            }
        }
        finally
        {
            // Does nothing if the run failed before writing the file.
            File.Delete(path);
        }
    }

    [Fact]
    public void WithoutDisplayExitsWithoutOpeningAWindow()
    {
        // Null values take both display variables out of the child's environment, leaving this
        // process untouched.
        var (code, _, error) = DesktopProcess.Run(["--frames", "1"], new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null }, 60_000);
        Assert.Equal(2, code);
        Assert.Contains("No display", error);
    }

    /// <summary>
    /// Counts light pixels in rows top up to but not including bottom, clamped to the image. All
    /// three channels must pass: (200, 200, 170) counts, (200, 200, 150) does not.
    /// </summary>
    internal static int CountLight(Image image, int top, int bottom)
    {
        int count = 0;
        for (int y = Math.Max(0, top); y < Math.Min(image.Height, bottom); y++)
            for (int x = 0; x < image.Width; x++)
            {
                Color c = Raylib.GetImageColor(image, x, y);
                if (c.R > 180 && c.G > 180 && c.B > 160)
                    count++;
            }
        return count;
    }

    /// <summary>
    /// Allows a difference of 3 per channel and ignores alpha. The bytes are subtracted as int, so
    /// 10 - 12 gives -2 and does not wrap.
    /// </summary>
    internal static void AssertNear(Color expected, Color actual)
    {
        Assert.True(Math.Abs(expected.R - actual.R) <= 3 && Math.Abs(expected.G - actual.G) <= 3 && Math.Abs(expected.B - actual.B) <= 3,
            $"expected {expected.R},{expected.G},{expected.B} got {actual.R},{actual.G},{actual.B}");
    }
}
