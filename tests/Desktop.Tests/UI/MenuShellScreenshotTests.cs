/*
 * Drives the menu through scripted steps and checks it twice over: by object paths and texts in
 * the live scene, and by pixels in the final frame. Each test queues waits, clicks, keys and reads
 * on a MenuDriver, and Run then plays them and returns the screenshot with a value that must be
 * null for a completed script. Do steps copy scene state into locals while the menu is running,
 * and the assertions use those locals after Run. Every script first waits for the sample player's
 * balances, so no click comes before the data is in place.
 */
using Desktop.Tests.Rendering;
using Engine;
using Engine.Content;
using Fennick.Configs.Containers;
using Fennick.UI.MainMenu;

namespace Desktop.Tests.UI;

/// <summary>
/// The menu shell on the real desktop with the sample player, driven with real pointer and key events: the top bar and
/// navigation bar, a screen opened by its button and left with Escape, and a price the player cannot pay.
/// </summary>
public sealed class MenuShellScreenshotTests : SeededMenuFolder
{
    /// <summary>
    /// Pixel offsets in the tests, such as Height - 62 or Width / 2 - 290, are tied to this size,
    /// so changing it means checking them again.
    /// </summary>
    private const int Width = 1280;
    private const int Height = 720;

    /// <summary>
    /// The order is that of the buttons from left to right, and the count sets the width of a
    /// button's slot, so a change to the navigation bar must be repeated here.
    /// </summary>
    private static readonly string[] s_Screens =
        { "Lobby", "Weapons", "Equipment", "Roles", "Consumables", "Traits", "Locations", "Ranks", "Leaderboards", "Profile", "Settings" };

    public MenuShellScreenshotTests() : base("fennick-menu-shell-") { }

    /// <summary>
    /// The ! only silences the compiler: a null from Find throws here.
    /// </summary>
    private static long Balance(string name) => ContentSystem.assets.Find<SOEvents.LongEvent>(name)!.value;

    /// <summary>
    /// Drops separators and labels, so "12,500" becomes "12500". A minus sign is lost too, and null
    /// gives an empty string, which equals no expected balance.
    /// </summary>
    private static string Digits(string? text) => new((text ?? "").Where(char.IsAsciiDigit).ToArray());

    /// <summary>The sample player's gold and diamonds are in their channels and written in the top bar.</summary>
    private static bool SamplePlayerShown() =>
        Balance("Gold") == 12500 && Balance("Diamond") == 50
        && Digits(MenuDriver.TextOf("PlayerGold")) == "12500" && Digits(MenuDriver.TextOf("PlayerDiamonds")) == "50";

    /// <summary>
    /// The rectangle includes top and left but excludes bottom and right. Nothing is clamped, so
    /// callers must pass bounds inside the image.
    /// </summary>
    private static int LightPixels(RgbaImage image, int top, int bottom, int left = 0, int right = Width)
    {
        int count = 0;
        for (int y = top; y < bottom; y++)
            for (int x = left; x < right; x++)
                if (image.Grey(x, y) > 170)
                    count++;
        return count;
    }

    /// <summary>The popups open over the menu with their texts, so a dimmed screenshot says which one dimmed it.</summary>
    private static string ShownPopups()
    {
        var canvas = SceneObject.Find("PopupCanvas");
        if (canvas == null)
            return "";
        var shown = new List<string>();
        for (int i = 0; i < canvas.transform.childCount; i++)
        {
            var popup = canvas.transform.GetChild(i).sceneObject;
            if (!popup.activeInHierarchy)
                continue;
            // Blank texts are dropped so that the joined message holds only readable words.
            var texts = popup.GetComponentsInChildren<Engine.UI.Text>().Select(t => t.text).Where(t => !string.IsNullOrWhiteSpace(t));
            shown.Add($"{popup.name}: {string.Join(" | ", texts)}");
        }
        return string.Join("; ", shown);
    }

    /// <summary>
    /// Each channel may be off by at most 11: for an expected 0x2E (46), 35 to 57 passes.
    /// </summary>
    private static bool Near((byte r, byte g, byte b) pixel, int r, int g, int b) =>
        Math.Abs(pixel.r - r) < 12 && Math.Abs(pixel.g - g) < 12 && Math.Abs(pixel.b - b) < 12;

    [Fact]
    public void TheShellShowsTheSamplePlayerAndOneNavigationButtonPerScreen()
    {
        string popups = "";
        // Capture starts before the run so that errors logged during it can be quoted in the
        // failure message below.
        using var log = Log.Capture();
        var (image, unfinished) = new MenuDriver()
            .Until("the sample player in the top bar", SamplePlayerShown)
            .Frames(3)
            .Do("name the popups shown", () => popups = ShownPopups())
            .Run(m_Folder, Width, Height);

        Assert.Null(unfinished);
        // the navigation bar: the bottom tenth, one button per screen, each with its label
        for (int i = 0; i < s_Screens.Length; i++)
        {
            // Multiplying before dividing spreads the rounding, so the last slot ends exactly at
            // 1280. With 11 screens the first button is checked from x 8 to 108 and the last from
            // 1171 to 1272; the 8 pixel inset keeps neighbours out.
            int left = i * Width / s_Screens.Length + 8, right = (i + 1) * Width / s_Screens.Length - 8;
            // Row 658 lies just above the label band counted next, which starts at 660, so this
            // reads the button's background and not its letters.
            Assert.True(Near(image.Pixel(left + 2, Height - 62), 0x2E, 0x3A, 0x4A), $"{s_Screens[i]}: {image.Pixel(left + 2, Height - 62)}; popups shown: [{popups}]; errors: {string.Join(" | ", log.Errors.Select(l => l.message))}");
            Assert.True(LightPixels(image, Height - 60, Height - 12, left, right) > 40, $"the {s_Screens[i]} button has no label");
        }
        Assert.True(LightPixels(image, 0, Height / 8, Width / 2, Width) > 400, "the currencies are not drawn");
        Assert.True(LightPixels(image, (int)(Height * 0.15), (int)(Height * 0.45)) > 2000, "the lobby's title is not drawn");
    }

    [Fact]
    public void EquipmentOpensFromItsButtonAndEscapeReturnsToTheLobby()
    {
        string? opened = null;
        bool lobbyHidden = false;
        var (image, unfinished) = new MenuDriver()
            .Until("the sample player in the top bar", SamplePlayerShown)
            .Click("Equipment")
            .Until("the equipment screen", () => MenuDriver.Find("EquipmentPanel") is { } panel && panel.transform.childCount > 0)
            .Frames(2)
            .Do("read the open panel", () =>
            {
                // The name of the panel's first child is looked up, not assumed. The earlier wait
                // for childCount above 0 is what makes GetChild(0) valid.
                opened = MenuDriver.TextOf("EquipmentPanel/" + MenuDriver.Find("EquipmentPanel")!.transform.GetChild(0).sceneObject.name + "/Title");
                // This must be read before Escape is pressed, because afterwards the lobby is
                // expected back.
                lobbyHidden = MenuDriver.Find("LobbyPanel") == null && MenuDriver.Find("MainMenuCanvas/Title") == null;
            })
            .Key("Escape")
            .Until("the lobby again", () => MenuDriver.Find("LobbyPanel") != null && MenuDriver.Find("EquipmentPanel") == null)
            .Frames(3)
            .Run(m_Folder, Width, Height);

        Assert.Null(unfinished);
        Assert.Equal("Equipment", opened);
        Assert.True(lobbyHidden, "the lobby stayed shown under the equipment screen");
        // The wait above only proves that the lobby object is found again; this proves that its
        // title reached the frame.
        Assert.True(LightPixels(image, (int)(Height * 0.15), (int)(Height * 0.45)) > 2000, "the lobby's title is not drawn after Escape");
    }

    /// <summary>The buy button of the weapon list's tile of the diamond rifle.</summary>
    private static Engine.SceneObject? RifleBuy() => MenuDriver.Find("WeaponsPanel")?.GetComponentInChildren<Fennick.UI.MainMenu.WeaponContainerDisplay>()?.displays
        .FirstOrDefault(d => d.weaponName == "usa_rifle_04")?.transform.Find("Buy")?.sceneObject;

    /// <summary>
    /// The rifle's price reads 150 while the player holds 50 diamonds, so the purchase has to be
    /// refused.
    /// </summary>
    [Fact]
    public void APriceTheBalanceCannotPayShowsTheNoFundsPopupAndTheBalanceStays()
    {
        string? diamondsBefore = null, diamondsAfter = null, message = null, hint = null;
        EPopupType? front = null;
        var (image, unfinished) = new MenuDriver()
            .Until("the sample player in the top bar", SamplePlayerShown)
            .Click("Weapons")
            .Until("the price of the sample rifle", () => RifleBuy()?.transform.Find("Price")?.GetComponent<Engine.UI.Text>()?.text == "150")
            .Do("read the balance", () => diamondsBefore = MenuDriver.TextOf("PlayerDiamonds"))
            .Click("the buy button of the sample rifle", RifleBuy)
            .Until("the no-funds popup", () => MenuDriver.Find("PopupCanvas/NoFundsPopup") != null)
            .Frames(3)
            .Do("read the popup and the balance", () =>
            {
                message = MenuDriver.TextOf("PopupCanvas/NoFundsPopup/Window/Title");
                // The hint stays null unless the diamond part is found and the gold part is not,
                // and a null hint fails the StartsWith assertion.
                hint = MenuDriver.Find("PopupCanvas/NoFundsPopup/Window/Diamond") != null && MenuDriver.Find("PopupCanvas/NoFundsPopup/Window/Gold") == null
                    ? MenuDriver.TextOf("PopupCanvas/NoFundsPopup/Window/Diamond/Hint") : null;
                diamondsAfter = MenuDriver.TextOf("PlayerDiamonds");
                front = MenuDriver.Find("PopupCanvas/NoFundsPopup")!.GetComponent<PopupDisplay>()!.data?.popupType;
            })
            .Run(m_Folder, Width, Height);

        Assert.Null(unfinished);
        Assert.Equal("Not enough funds", message);
        // the missing currency's own hint, not the other one's
        Assert.StartsWith("You need more diamonds", hint, StringComparison.Ordinal);
        Assert.Equal(EPopupType.Funds, front);
        // Two missing texts would also be equal, so the next assertion pins the balance to 50.
        Assert.Equal(diamondsBefore, diamondsAfter);
        Assert.Equal("50", Digits(diamondsAfter));
        // the popup's window in the middle, its message drawn, the menu dimmed around it
        Assert.True(Near(image.Pixel(Width / 2 - 290, Height / 2), 0x2B, 0x35, 0x44), $"window {image.Pixel(Width / 2 - 290, Height / 2)}");
        // Rows 190 to 269 hold the title and rows 280 to 379 the hint, both within columns 340 to
        // 939, so each text is counted separately.
        Assert.True(LightPixels(image, Height / 2 - 170, Height / 2 - 90, Width / 2 - 300, Width / 2 + 300) > 800, "the title is not drawn");
        Assert.True(LightPixels(image, Height / 2 - 80, Height / 2 + 20, Width / 2 - 300, Width / 2 + 300) > 800, "the hint is not drawn");
        // Column 20 is far left of the window, so it shows the menu behind the popup.
        var corner = image.Pixel(20, Height / 2);
        Assert.True(corner.r < 0x1C && corner.b < 0x30, $"the menu is not dimmed: {corner}");
    }
}
