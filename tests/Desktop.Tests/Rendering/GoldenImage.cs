namespace Desktop.Tests.Rendering;

/// <summary>
/// Compares a drawn frame with a committed golden PNG in greyscale: a pixel is alike when its grey levels differ by at
/// most <see cref="PixelThreshold"/>; the frame matches when at least <see cref="AlikeShare"/> of its pixels are alike and
/// no named region (a text line, a mask edge, a fill) has more than <see cref="RegionDifferingPixels"/> differing pixels,
/// so a small fault in one element cannot hide in the share of the whole frame. A frame that does not match is written
/// next to the test results with a diff image (differing pixels red over the dimmed golden).
/// </summary>
internal static class GoldenImage
{
    public const int PixelThreshold = 3;
    public const double AlikeShare = 0.999;
    public const int RegionDifferingPixels = 2;
    public const string UpdateVariable = "FENNICK_UPDATE_GOLDEN";

    public sealed record Result(bool matches, double alikeShare, string? actualPath, string? diffPath, IReadOnlyList<string> failedRegions)
    {
        public override string ToString() =>
            $"{alikeShare:P3} of the pixels alike; regions over the limit: {(failedRegions.Count == 0 ? "none" : string.Join(", ", failedRegions))}; see {actualPath} and {diffPath}";
    }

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

    public static Result Compare(RgbaImage actual, string name, string? failureFolder = null) =>
        Compare(actual, name, Array.Empty<(string, int, int, int, int)>(), failureFolder);

    public static Result Compare(RgbaImage actual, string name, IReadOnlyList<(string name, int x, int y, int width, int height)> regions, string? failureFolder = null)
    {
        var goldenPath = GoldenPath(name);
        if (Environment.GetEnvironmentVariable(UpdateVariable) == "1")
        {
            actual.Save(SourceGoldenPath(name));
            actual.Save(goldenPath);
        }
        var golden = RgbaImage.Load(goldenPath);
        var share = AlikeShareOf(actual, golden, out var diff);
        var failed = new List<string>();
        foreach (var (region, x, y, w, h) in regions)
        {
            var differing = DifferingIn(diff, x, y, w, h);
            if (differing > RegionDifferingPixels)
            {
                failed.Add($"{region} ({differing} px)");
            }
        }
        if (share >= AlikeShare && failed.Count == 0)
        {
            return new Result(true, share, null, null, failed);
        }
        var folder = failureFolder ?? FailureFolder();
        var actualPath = Path.Combine(folder, name + ".actual.png");
        var diffPath = Path.Combine(folder, name + ".diff.png");
        actual.Save(actualPath);
        diff.Save(diffPath);
        return new Result(false, share, actualPath, diffPath, failed);
    }

    // the diff image marks differing pixels pure red
    private static int DifferingIn(RgbaImage diff, int x0, int y0, int w, int h)
    {
        var count = 0;
        for (var y = Math.Max(0, y0); y < Math.Min(diff.height, y0 + h); y++)
        {
            for (var x = Math.Max(0, x0); x < Math.Min(diff.width, x0 + w); x++)
            {
                var (r, g, b) = diff.Pixel(x, y);
                if (r == 255 && g == 0 && b == 0)
                {
                    count++;
                }
            }
        }
        return count;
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
