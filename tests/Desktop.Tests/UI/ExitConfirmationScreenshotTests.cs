/*
 * Presses Escape three times in the lobby and waits after each press for the exit popup to appear
 * or go. The third press brings the question back so that it stands in the image Run returns,
 * where the pixel checks look for the window, its text and the dimmed menu behind it.
 */
using Desktop.Tests.Rendering;

namespace Desktop.Tests.UI;

/// <summary>The back key on the real desktop: Escape in the lobby asks to quit, Escape again takes the question back.</summary>
public sealed class ExitConfirmationScreenshotTests : SeededMenuFolder
{
    private const int Width = 1280;
    private const int Height = 720;

    public ExitConfirmationScreenshotTests() : base("fennick-exit-") { }

    /// <summary>
    /// Counts pixels with a grey value above 170; bottom and right are exclusive.
    /// </summary>
    private static int LightPixels(RgbaImage image, int top, int bottom, int left, int right)
    {
        int count = 0;
        for (int y = top; y < bottom; y++)
            for (int x = left; x < right; x++)
                if (image.Grey(x, y) > 170)
                    count++;
        return count;
    }

    [Fact]
    public void EscapeInTheLobbyShowsTheExitConfirmationAndEscapeAgainHidesIt()
    {
        // Set by a step that is reached only after the popup has gone, so it proves the second
        // Escape worked.
        bool hiddenAgain = false;
        string? question = null;
        var (image, unfinished) = new MenuDriver()
            .Until("the lobby", () => MenuDriver.Find("LobbyPanel") != null)
            .Frames(5)
            .Key("Escape")
            .Until("the exit confirmation", () => MenuDriver.Find("PopupCanvas/ExitPopup") != null)
            .Key("Escape")
            .Until("the confirmation hidden", () => MenuDriver.Find("PopupCanvas/ExitPopup") == null)
            .Do("note it", () => hiddenAgain = true)
            .Key("Escape")
            .Until("the exit confirmation again", () => MenuDriver.Find("PopupCanvas/ExitPopup") != null)
            .Frames(3)
            .Do("read the question", () => question = MenuDriver.TextOf("PopupCanvas/ExitPopup/Window/Message"))
            .Run(m_Folder, Width, Height);

        Assert.Null(unfinished);
        Assert.True(hiddenAgain);
        Assert.Equal("Quit the game?", question);
        var window = image.Pixel(Width / 2 - 250, Height / 2);
        Assert.True(Math.Abs(window.r - 0x2B) < 12 && Math.Abs(window.g - 0x35) < 12 && Math.Abs(window.b - 0x44) < 12, $"window {window}");
        // The area is 500 by 110 pixels above the window's middle, and 300 light ones are enough
        // for a line of text.
        Assert.True(LightPixels(image, Height / 2 - 120, Height / 2 - 10, Width / 2 - 250, Width / 2 + 250) > 300, "the question is not drawn");
        // A point near the left edge, outside the window, where the menu shows through.
        var corner = image.Pixel(20, Height / 2);
        Assert.True(corner.r < 0x1C && corner.b < 0x30, $"the menu is not dimmed: {corner}");
    }
}
