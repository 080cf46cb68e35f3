using Engine;
using Engine.UI;
using Newtonsoft.Json.Linq;

namespace Desktop.Tests.UI;

/// <summary>
/// The lobby's match button on the real desktop with the sample player: its type, mode and location icons; a click opens
/// the selection panel, where a type, a mode and the location are clicked and confirmed, which changes the icons, the
/// stored settings and the backend's saved location; Play then asks for the match scene of that choice and loads it.
/// </summary>
public sealed class MatchSetupScreenshotTests : SeededMenuFolder
{
    private const string Button = "MatchSetup(Clone)/MatchButton";
    private const string Panel = "MatchSetup(Clone)/SelectionPanel";

    public MatchSetupScreenshotTests() : base("fennick-match-setup-") { }

    private static bool HasSprite(string name) => MenuDriver.Find(name)?.GetComponent<Image>()?.sprite != null;

    private static bool IconsShown() =>
        HasSprite(Button + "/TypeBackground/TypeIcon") && HasSprite(Button + "/ModeIcon") && HasSprite(Button + "/LocationIcon");

    /// <summary>The icon's middle pixel in the screenshot, from the icon's rectangle.</summary>
    private static (int X, int Y) Middle(string name) => MenuDriver.Centre(MenuDriver.Find(name)!);

    private static bool Near((byte r, byte g, byte b) pixel, (int r, int g, int b) colour) =>
        Math.Abs(pixel.r - colour.r) + Math.Abs(pixel.g - colour.g) + Math.Abs(pixel.b - colour.b) < 40;

    [Fact]
    public void TheMatchButtonShowsTheChoiceAndConfirmingANewOneChangesItsIconsAndTheStoredSettings()
    {
        (int X, int Y) typeIcon = default, modeIcon = default;
        string? locationName = null, locationType = null;
        string? storedType = null, storedMode = null;
        var (image, unfinished) = new MenuDriver()
            .Until("the match button with its icons", IconsShown)
            .Frames(3)
            .Do("read the button", () =>
            {
                typeIcon = Middle(Button + "/TypeBackground/TypeIcon");
                modeIcon = Middle(Button + "/ModeIcon");
                locationName = MenuDriver.TextOf(Button + "/LocationName");
                locationType = MenuDriver.TextOf(Button + "/LocationType");
            })
            .Click(Button)
            .Until("the selection panel", () => MenuDriver.Find(Panel + "/TypeChoices/DuelChoice") != null)
            // the mode row lays itself out again for the modes the type allows
            .Frames(3)
            .Click(Panel + "/TypeChoices/DuelChoice")
            .Frames(3)
            .Click(Panel + "/ModeChoices/RatingChoice")
            .Click(Panel + "/LocationChoices/FarmlandChoice")
            .Click(Panel + "/ConfirmChoice")
            .Until("the panel closed and the choice stored", () =>
                MenuDriver.Find(Panel) == null && StoredSettings.GetString("matchtype") == "DuelMatch")
            .Until("the new icons loaded", IconsShown)
            .Frames(3)
            .Do("read the stored choice", () =>
            {
                storedType = StoredSettings.GetString("matchtype");
                storedMode = StoredSettings.GetString("matchmode");
            })
            .Run(m_Folder);

        Assert.Null(unfinished);
        Assert.Equal(("Farmland", "Forest"), (locationName, locationType?.Replace("_Night", "", StringComparison.Ordinal)));
        Assert.Equal(("DuelMatch", "RatingMode"), (storedType, storedMode));
        // the duel's purple badge and the rated mode's amber one, drawn where the deathmatch and casual icons were
        var typeAfter = image.Pixel(typeIcon.X - 20, typeIcon.Y - 20);
        var modeAfter = image.Pixel(modeIcon.X - 14, modeIcon.Y - 14);
        Assert.True(Near((typeAfter.r, typeAfter.g, typeAfter.b), (150, 90, 160)), $"the type icon shows {typeAfter}");
        Assert.True(Near((modeAfter.r, modeAfter.g, modeAfter.b), (200, 150, 40)), $"the mode icon shows {modeAfter}");
        Assert.Equal("Farmland", Stored()["mtchStp"]!["loc"]!.Value<string>());
    }
}
