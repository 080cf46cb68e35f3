using Desktop.Tests.Rendering;
using Engine;
using Engine.Content;

namespace Desktop.Tests.UI;

/// <summary>
/// The nickname editor and the Settings panel on the real desktop, driven by mouse and keys: a free and a paid rename
/// that come back from the backend after a restart, and the resolution choice that draws the frame at half size.
/// </summary>
public sealed class NicknameAndSettingsScreenshotTests : SeededMenuFolder
{
    private const int Width = 1280;
    private const int Height = 720;

    public NicknameAndSettingsScreenshotTests() : base("fennick-nick-settings-") { }

    private static long Diamonds() => ContentSystem.assets.Find<SOEvents.LongEvent>("Diamond")!.value;

    private static bool MenuShown() => MenuDriver.TextOf("PlayerName") is { Length: > 0 } && Diamonds() > 0;

    private static int LightPixels(RgbaImage image, int top, int bottom, int left, int right)
    {
        int count = 0;
        for (int y = top; y < bottom; y++)
            for (int x = left; x < right; x++)
                if (image.Grey(x, y) > 170)
                    count++;
        return count;
    }

    /// <summary>Neighbouring pixels across a hard edge: text drawn at the window's size has many, text scaled up few.</summary>
    private static int HardEdges(RgbaImage image, int top, int bottom, int left, int right)
    {
        int count = 0;
        for (int y = top; y < bottom; y++)
            for (int x = left; x < right - 1; x++)
                if (Math.Abs(image.Grey(x, y) - image.Grey(x + 1, y)) > 120)
                    count++;
        return count;
    }

    private MenuDriver Rename(MenuDriver driver, string button, params string[] keys) => driver
        .Click("PlayerName")
        .Until("the nickname editor", () => MenuDriver.Find("NickEditor(Clone)/Panel/Input") != null)
        .Click("NickEditor(Clone)/Panel/Input")
        .Key(keys)
        .Until("the typed name", () => MenuDriver.TextOf("NickEditor(Clone)/Panel/Input/Text") == string.Concat(keys))
        .Click("NickEditor(Clone)/Panel/" + button);

    [Fact]
    public void AFreeRenameAndAPaidOneShowInTheTopBarAndComeBackAfterARestart()
    {
        string? shownEditor = null;
        string editorShot = Path.Combine(m_Folder, "editor.png");
        var first = Rename(new MenuDriver().Until("the menu", MenuShown), "FreeButton", "g", "h", "o", "s", "t")
            .Until("the new name in the top bar", () => MenuDriver.TextOf("PlayerName") == "ghost" && MenuDriver.Find("NickEditor(Clone)") == null)
            .Frames(3)
            .Run(m_Folder, Width, Height);
        Assert.Null(first.Unfinished);
        Assert.True(LightPixels(first.Screenshot, (int)(Height * 0.03), (int)(Height * 0.13), (int)(Width * 0.05), Width / 2) > 300, "the name is not drawn");

        // after a restart the name is the backend's; the second change costs the sample player's 50 diamonds
        var second = new MenuDriver()
            .Until("the renamed player", () => MenuDriver.TextOf("PlayerName") == "ghost" && Diamonds() == 50);
        second = Rename(second, "PaidButton", "r", "e", "d")
            .Until("the paid name", () => MenuDriver.TextOf("PlayerName") == "red" && Diamonds() == 0);
        var (_, unfinished) = second.Run(m_Folder, Width, Height);
        Assert.Null(unfinished);

        var third = Rename(new MenuDriver().Until("the paid name after a restart", () => MenuDriver.TextOf("PlayerName") == "red" && Diamonds() == 0),
                "PaidButton", "x", "y", "z")
            .Do("capture the editor", () =>
            {
                shownEditor = MenuDriver.TextOf("NickEditor(Clone)/Panel/Input/Text");
                DesktopApp.screenshotNow = editorShot;
            })
            .Until("the no-funds popup", () => MenuDriver.Find("PopupCanvas/NoFundsPopup") != null)
            .Run(m_Folder, Width, Height);
        Assert.Null(third.Unfinished);
        Assert.Equal("xyz", shownEditor);
        var editor = RgbaImage.Load(editorShot);
        KeptScreenshots.Keep(editorShot, "nickname-editor.png");
        // the editor's panel in the middle over the dimmed menu, with the typed name and the price drawn
        Assert.True(LightPixels(editor, (int)(Height * 0.25), (int)(Height * 0.7), (int)(Width * 0.3), (int)(Width * 0.7)) > 1500, "the editor is not drawn");
        var corner = editor.Pixel(20, Height / 2);
        Assert.True(corner.r < 0x30 && corner.b < 0x40, $"the menu is not dimmed: {corner}");
    }

    [Fact]
    public void HalfResolutionIsDrawnAtHalfSizeScaledToTheWindowAndKeptForTheNextStart()
    {
        string listShot = Path.Combine(m_Folder, "list.png");
        string[]? options = null;
        var (image, unfinished) = new MenuDriver()
            .Until("the menu", MenuShown)
            .Click("Settings")
            .Until("the settings screen", () => MenuDriver.Find("SettingsScreen(Clone)/Resolution/Dropdown") != null)
            .Click("SettingsScreen(Clone)/Resolution/Dropdown")
            .Until("the list of resolutions", () => MenuDriver.Find("Item 3: 35%") != null)
            .Frames(2)
            .Do("capture the list", () =>
            {
                options = new[] { "100%", "75%", "50%", "35%" }.Where((t, i) => MenuDriver.Find($"Item {i}: {t}") != null).ToArray();
                DesktopApp.screenshotNow = listShot;
            })
            .Frames(2)
            .Click("Item 2: 50%")
            .Until("the half-size frame", () => Screen.width == Width / 2 && Screen.height == Height / 2)
            .Frames(3)
            .Run(m_Folder, Width, Height);

        Assert.Null(unfinished);
        Assert.Equal(new[] { "100%", "75%", "50%", "35%" }, options);
        var list = RgbaImage.Load(listShot);
        KeptScreenshots.Keep(listShot, "settings-resolution-list.png");
        Assert.Equal((Width, Height), (image.width, image.height));
        // the settings title is drawn in both frames; scaled up from half size its letters lose their hard edges
        int top = (int)(Height * 0.15), bottom = (int)(Height * 0.3), left = Width / 3, right = Width * 2 / 3;
        int full = HardEdges(list, top, bottom, left, right), half = HardEdges(image, top, bottom, left, right);
        Assert.True(LightPixels(image, top, bottom, left, right) > 300, "the title is not drawn at half size");
        Assert.True(half * 2 < full, $"hard edges at full size {full}, at half size {half}");

        // the next start applies the stored choice again
        var (_, again) = new MenuDriver()
            .Until("the menu at half size", () => MenuShown() && Screen.width == Width / 2 && Screen.windowWidth == Width)
            .Run(m_Folder, Width, Height);
        Assert.Null(again);
    }
}
