using System.Globalization;
using Desktop.Boot;
using Raylib_cs;

namespace Desktop.Tests;

/// <summary>
/// A first scene that cannot load ends on a plain error screen naming its file, and the run exits non-zero; a
/// content file over the size limit is refused the same way instead of being read.
/// </summary>
public class ContentErrorScreenshotTests
{
    private const int Width = 640;
    private const int Height = 360;

    [Theory]
    [InlineData("not JSON", "scenes/MainMenu.json")]
    [InlineData("too large", "scenes/MainMenu.json")]
    [InlineData("missing", "scenes/Persistent.json")]
    public void AFirstSceneThatCannotLoadShowsTheErrorScreenNamingItsFileAndExitsNonZero(string damage, string file)
    {
        string content = CopyContent();
        string screenshot = Path.Combine(Path.GetTempPath(), $"fennick-content-error-{Guid.NewGuid():N}.png");
        string scene = Path.Combine(content, file);
        switch (damage)
        {
            case "not JSON":
                File.WriteAllText(scene, "{ \"objects\": [ this is not JSON");
                break;
            case "too large":
                // sparse: the size is past the limit without writing it
                using (var stream = new FileStream(scene, FileMode.Open, FileAccess.Write))
                    stream.SetLength(Engine.Content.ContentRoot.MaxFileBytes + 1);
                break;
            default:
                File.Delete(scene);
                break;
        }
        string? before = Environment.GetEnvironmentVariable(Engine.Content.ContentRoot.EnvironmentVariable);
        Environment.SetEnvironmentVariable(Engine.Content.ContentRoot.EnvironmentVariable, content);
        // an earlier run in this process may have left engine state behind (a quit request ends the loop at once)
        new Engine.HeadlessHost().Reset();
        using var log = Engine.Log.Capture();
        try
        {
            // no frame count: the run holds until the error screen (or the menu) is up, however long the load takes
            int rc = Program.Main(["--hidden", "--width", Width.ToString(CultureInfo.InvariantCulture),
                "--height", Height.ToString(CultureInfo.InvariantCulture), "--screenshot", screenshot]);

            Assert.Equal(DesktopApp.ContentFailureExitCode, rc);
            var error = Assert.Single(log.Errors, l => l.message.StartsWith("GameBoot::", StringComparison.Ordinal) && l.message.Contains("the game cannot start", StringComparison.Ordinal) || l.message.Contains("has no \"Persistent\"", StringComparison.Ordinal));
            Assert.Contains(file, error.message);
            Image image = Raylib.LoadImage(screenshot);
            try
            {
                Rectangle rule = ErrorScreen.RuleRect(Width, Height);
                BootScreenshotTests.AssertNear(ErrorScreen.Rule, Raylib.GetImageColor(image, (int)(rule.X + rule.Width / 2), (int)(rule.Y + rule.Height / 2)));
                // the title above the rule and the lines (the file's name first) below it are drawn
                Assert.True(BootScreenshotTests.CountLight(image, (int)(Height * 0.22f), (int)rule.Y) > 300);
                Assert.True(BootScreenshotTests.CountLight(image, (int)(Height * 0.40f), (int)(Height * 0.48f)) > 150);
            }
            finally
            {
                Raylib.UnloadImage(image);
            }
        }
        finally
        {
            Environment.SetEnvironmentVariable(Engine.Content.ContentRoot.EnvironmentVariable, before);
            File.Delete(screenshot);
            Directory.Delete(content, recursive: true);
            new Engine.HeadlessHost().Reset();
        }
    }

    [Fact]
    public void TheLinesNameTheFileWhatIsWrongAndTheLog()
    {
        var lines = ErrorScreen.Lines(new Engine.Content.ContentError("scenes/MainMenu.json", "", "", "cannot read the scene: bad"), "/tmp/x/fennick.log");
        Assert.Equal(["Content file: scenes/MainMenu.json", "cannot read the scene: bad", "Details are in /tmp/x/fennick.log"], lines);
    }

    /// <summary>A copy of the repository's content folder that a test may damage.</summary>
    private static string CopyContent()
    {
        string source = Engine.Content.ContentRoot.Find() ?? throw new DirectoryNotFoundException("the content folder");
        string target = Directory.CreateTempSubdirectory("fennick-content-").FullName;
        foreach (string directory in Directory.GetDirectories(source, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(target, Path.GetRelativePath(source, directory)));
        foreach (string path in Directory.GetFiles(source, "*", SearchOption.AllDirectories))
            File.Copy(path, Path.Combine(target, Path.GetRelativePath(source, path)));
        return target;
    }
}
