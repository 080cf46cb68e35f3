using Desktop.Tests.Rendering;

namespace Desktop.Tests;

/// <summary>At 480 x 900 the top bar's amounts are narrow: a number is set smaller, never wrapped onto a hidden line.</summary>
public class NumberTextScreenshotTests
{
    private const int Width = 480;
    private const int Height = 900;

    // glyphs along a band: runs of columns holding a light pixel
    private static int GlyphRuns(RgbaImage image, int fromX, int toX, int top, int bottom)
    {
        int runs = 0;
        bool inside = false;
        for (int x = fromX; x < toX; x++)
        {
            bool light = false;
            for (int y = top; y < bottom && !light; y++)
                light = image.Grey(x, y) > 170;
            if (light && !inside) runs++;
            inside = light;
        }
        return runs;
    }

    [Fact]
    public void TheGoldAmountShowsAllItsDigitsOnOneLine()
    {
        string path = Path.Combine(Path.GetTempPath(), $"fennick-numbers-{Guid.NewGuid():N}.png");
        new Engine.HeadlessHost().Reset();
        int lines = -1;
        string? shown = null;
        DesktopApp.holdLastFrame = () =>
        {
            var gold = Engine.SceneObject.Find("PlayerGold")?.GetComponent<Engine.UI.Text>();
            shown = gold?.text;
            lines = gold?.lineCount ?? -1;
            return shown != "2500";
        };
        try
        {
            int rc = Program.Main(["--frames", "5", "--hidden", "--width", "480", "--height", "900", "--screenshot", path]);
            Assert.Equal(0, rc);
            Assert.Equal(("2500", 1), (shown, lines));
            var image = RgbaImage.Load(path);
            // the amount's rectangle: from 0.5 to 0.75 of the width less its icon's 56 canvas units (1.25 px each here),
            // the row from 0.87 to 0.97 of the height
            Assert.Equal(4, GlyphRuns(image, Width / 2 + 70, Width * 3 / 4, (int)(Height * 0.03f), (int)(Height * 0.13f)));
        }
        finally
        {
            DesktopApp.holdLastFrame = null;
            File.Delete(path);
            new Engine.HeadlessHost().Reset();
        }
    }
}
