using System.Globalization;
using Desktop.Tests.Rendering;

namespace Desktop.Tests;

/// <summary>What the game's switches do when it runs, each in a process and data folder of its own.</summary>
public class CommandLineRunTests
{
    private const int Width = 640;
    private const int Height = 360;

    // the menu's background colour, and the boot screen's
    private static readonly (int, int, int) s_Menu = (0x1C, 0x24, 0x30);
    private static readonly (int, int, int) s_Boot = (18, 22, 28);

    internal static (int Code, string Errors, RgbaImage? Image) Run(params string[] args)
    {
        var data = Path.Combine(Path.GetTempPath(), $"fennick-run-{Guid.NewGuid():N}");
        var path = Path.Combine(data, "shot.png");
        Directory.CreateDirectory(data);
        try
        {
            var (code, _, errors) = DesktopProcess.Run(args.Select(arg => arg == "SHOT" ? path : arg), DesktopProcess.OwnData(data));
            return (code, errors, File.Exists(path) ? RgbaImage.Load(path) : null);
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

    internal static string[] Window(params string[] more) =>
        ["--hidden", "--width", Width.ToString(CultureInfo.InvariantCulture), "--height", Height.ToString(CultureInfo.InvariantCulture), .. more];

    private static (int, int, int) Pixel(RgbaImage image, int x, int y)
    {
        int i = (y * image.width + x) * 4;
        return (image.pixels[i], image.pixels[i + 1], image.pixels[i + 2]);
    }

    [Fact]
    public void AScreenshotAloneIsOfTheMenuNotOfTheBootScreen()
    {
        var (code, errors, image) = Run(Window("--screenshot", "SHOT"));
        Assert.True(code == 0, $"exit {code}: {errors}");
        Assert.NotNull(image);
        var corner = Pixel(image, 3, Height / 2);
        Assert.NotEqual(s_Boot, corner);
        Assert.Equal(s_Menu, corner);
    }

    // the leftmost column with a light pixel in the player row (the name's first glyph)
    private static int FirstLightColumn(RgbaImage image)
    {
        for (int x = 0; x < image.width; x++)
            for (int y = (int)(Height * 0.03f); y < (int)(Height * 0.13f); y++)
                if (image.Grey(x, y) > 170)
                    return x;
        return -1;
    }

    [Fact]
    public void ANotchMovesTheMenusBarsOutOfIt()
    {
        const int Notch = 60;
        var (plainCode, plainErrors, plain) = Run(Window("--screenshot", "SHOT"));
        var (code, errors, notched) = Run(Window("--notch", Notch.ToString(CultureInfo.InvariantCulture), "--screenshot", "SHOT"));
        Assert.True(plainCode == 0 && code == 0, $"exit {plainCode}, {code}: {plainErrors} {errors}");
        Assert.NotNull(plain);
        Assert.NotNull(notched);

        // the top bar starts 60 px in; the rank icon sits at 1 % of its width, which loses 2 x 60 px
        int moved = FirstLightColumn(notched) - FirstLightColumn(plain);
        Assert.InRange(moved, Notch - 0.01 * 2 * Notch - 2, Notch - 0.01 * 2 * Notch + 2);
        // the navigation bar leaves the notch to the background, at both ends
        foreach (int x in new[] { Notch / 2, Width - Notch / 2 })
        {
            Assert.NotEqual(s_Menu, Pixel(plain, x, Height - 5));
            Assert.Equal(s_Menu, Pixel(notched, x, Height - 5));
        }
    }

    [Fact]
    public void TheNativeModuleMissingIsSaidAndTheGameDoesNotStart()
    {
        var (code, errors, image) = Run(Window("--backend", "module", "--frames", "5", "--screenshot", "SHOT"));
        Assert.Equal(DesktopApp.ModuleMissingExitCode, code);
        Assert.Contains("--backend module: the native module \"Varnex\" is not installed", errors, StringComparison.Ordinal);
        Assert.Null(image);
    }
}
