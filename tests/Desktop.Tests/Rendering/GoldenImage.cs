namespace Desktop.Tests.Rendering;

/// <summary>
/// Compares a drawn frame with a committed golden PNG in greyscale: a pixel is alike when its grey levels differ by at
/// most <see cref="PixelThreshold"/>, and the frame matches when at least <see cref="AlikeShare"/> of its pixels are alike.
/// A frame that does not match is written next to the test results with a diff image (differing pixels red over the
/// dimmed golden).
/// </summary>
internal static class GoldenImage
{
    public const int PixelThreshold = 3;
    public const double AlikeShare = 0.99;
    public const string UpdateVariable = "FENNICK_UPDATE_GOLDEN";

    public sealed record Result(bool matches, double alikeShare, string? actualPath, string? diffPath);

    public static string GoldenPath(string name) => Path.Combine(AppContext.BaseDirectory, "fixtures", "golden", name + ".png");

    /// <summary>Where failed frames go: the results folder of the test run, next to its report.</summary>
    public static string FailureFolder()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Fennick.slnx")))
            {
                return Path.Combine(dir.FullName, "TestResults", "Desktop.Tests", "screenshots");
            }
        }
        return Path.Combine(Path.GetTempPath(), "fennick-screenshots");
    }

    public static Result Compare(RgbaImage actual, string name, string? failureFolder = null)
    {
        var goldenPath = GoldenPath(name);
        if (Environment.GetEnvironmentVariable(UpdateVariable) == "1")
        {
            actual.Save(SourceGoldenPath(name));
            actual.Save(goldenPath);
        }
        var golden = RgbaImage.Load(goldenPath);
        var share = AlikeShareOf(actual, golden, out var diff);
        if (share >= AlikeShare)
        {
            return new Result(true, share, null, null);
        }
        var folder = failureFolder ?? FailureFolder();
        var actualPath = Path.Combine(folder, name + ".actual.png");
        var diffPath = Path.Combine(folder, name + ".diff.png");
        actual.Save(actualPath);
        diff.Save(diffPath);
        return new Result(false, share, actualPath, diffPath);
    }

    private static double AlikeShareOf(RgbaImage actual, RgbaImage golden, out RgbaImage diff)
    {
        var width = golden.width;
        var height = golden.height;
        var pixels = new byte[width * height * 4];
        diff = new RgbaImage(width, height, pixels);
        if (actual.width != width || actual.height != height)
        {
            return 0.0;
        }
        var alike = 0;
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                var g = golden.Grey(x, y);
                var same = Math.Abs(actual.Grey(x, y) - g) <= PixelThreshold;
                var i = (y * width + x) * 4;
                if (same)
                {
                    alike++;
                    pixels[i] = pixels[i + 1] = pixels[i + 2] = (byte)(g / 3);
                }
                else
                {
                    pixels[i] = 255;
                    pixels[i + 1] = pixels[i + 2] = 0;
                }
                pixels[i + 3] = 255;
            }
        }
        return alike / (double)(width * height);
    }

    // the committed copy in the source tree, so an update lands in the repository
    private static string SourceGoldenPath(string name)
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "tests", "Desktop.Tests", "fixtures", "golden");
            if (Directory.Exists(candidate))
            {
                return Path.Combine(candidate, name + ".png");
            }
        }
        throw new DirectoryNotFoundException("tests/Desktop.Tests/fixtures/golden not found above the test folder");
    }
}
