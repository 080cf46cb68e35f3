using Desktop.Tests.Rendering;
using Engine;
using Engine.Content;
using Engine.UI;
using Fennick.UI.MainMenu;
using Newtonsoft.Json.Linq;

namespace Desktop.Tests.UI;

/// <summary>
/// A level-up on the real desktop: the sample player granted the experience of the next rank sees the currency
/// popup after the level-up's delay, claims it by mouse, then the unlocked item's popup, and the new rank on the top bar.
/// </summary>
public sealed class LevelUpScreenshotTests : SeededMenuFolder
{
    private const int Width = 1280;
    private const int Height = 720;

    public LevelUpScreenshotTests() : base("fennick-levelup-") { }

    private static string Player => Platform.GameServices.current.userId;

    private (int Code, string Output, string Errors) Backend(params string[] args) => PopupScreens.Backend(m_Folder, args);

    private static bool FadedIn(string popup) => PopupScreens.FadedIn(popup);

    private static string[] EntryCounts()
    {
        var entries = MenuDriver.Find("PopupCanvas/LevelUpPopup/Window/Entries")!.transform;
        return Enumerable.Range(0, entries.childCount).Select(entries.GetChild).Where(c => c.sceneObject.activeSelf)
            .Select(c => c.Find("Count")?.GetComponent<Text>()?.text ?? "-").ToArray();
    }

    private static bool RolledBack() => ContentSystem.assets.Find<SOEvents.BoolEvent>("ShowRollbackPopup")?.value == true;

    [Fact]
    public void TheCurrencyPopupIsClaimedByMouseThenTheItemPopupAndTheTopBarShowsTheNewRank()
    {
        // the sample player (rank 4, 6400 experience) gets the 10000 of rank 5
        var (granted, _, grantErrors) = Backend("grant", "--account", Player, "--xp", "3600");
        Assert.True(granted == 0, grantErrors);
        string[]? counts = null;
        string? before = null, item = null, rank = null;
        bool rolledBack = false;

        var (popupImage, popupUnfinished) = new MenuDriver()
            .Until("the sample player's rank", () => MenuDriver.TextOf("RankLine/Name") is { Length: > 0 })
            .Do("read the rank before", () => before = MenuDriver.TextOf("RankLine/Name"))
            .Until("the currency popup after the delay and its fade", () => FadedIn("LevelUpPopup"))
            .Frames(2)
            .Do("read the currencies", () => counts = EntryCounts())
            .Run(m_Folder, Width, Height);

        Assert.Null(popupUnfinished);
        Assert.Equal("Lieutenant", before);
        Assert.Equal(new[] { "2000", "10" }, counts);
        // the popup's window in the middle with its title and two entries, the menu dimmed around it
        Assert.True(PopupScreens.LightPixels(popupImage, 170, 230, Width / 2 - 300, Width / 2 + 300) > 400, "the title is not drawn");
        Assert.True(PopupScreens.ColouredPixels(popupImage, 250, 450, Width / 2 - 300, Width / 2 + 300) > 1500, "the currency icons are not drawn");
        Assert.True(popupImage.Grey(20, Height / 2) < 0x20, "the menu is not dimmed");

        // nothing was sent yet: a new start shows the same level-up, which is claimed this time
        var (rankImage, unfinished) = new MenuDriver()
            .Until("the currency popup again", () => FadedIn("LevelUpPopup"))
            .Click("LevelUpPopup/Window/Claim")
            .Until("the unlocked armour's popup after its fade", () => FadedIn("GearPopup"))
            .Frames(2)
            .Do("read the item", () => item = MenuDriver.TextOf("PopupCanvas/GearPopup/Window/Name"))
            .Click("GearPopup/Window/Claim")
            .Until("the new rank on the top bar", () => MenuDriver.TextOf("RankLine/Name") == "Captain" && !FadedIn("GearPopup"))
            .Frames(20)
            .Do("read the top bar", () =>
            {
                rank = MenuDriver.TextOf("RankLine/Name");
                rolledBack = RolledBack();
            })
            .Run(m_Folder, Width, Height);

        Assert.Null(unfinished);
        Assert.Equal("Captain", rank);
        Assert.False(string.IsNullOrEmpty(item));
        Assert.False(rolledBack);
        // the popups are gone, the new rank's name is drawn on the top bar
        Assert.True(PopupScreens.LightPixels(rankImage, 68, 94, 240, 330) > 60, "the new rank's name is not drawn");
        Assert.True(rankImage.Grey(1064, 572) > 0x60, "the menu is still dimmed by a popup");

        // the backend holds the new rank and the reward it computed itself
        var (code, dump, _) = Backend("dump", "--account", Player);
        Assert.Equal(0, code);
        var document = JObject.Parse(dump);
        Assert.Equal((5, 12500L + 2000, 50L + 10), (document["rank"]!.Value<int>("level"), document.Value<long>("gold"), document.Value<long>("diamond")));
        Assert.Equal(3, document["armor"]!["ussr_armor_03"]!.Value<int>("pst"));
    }
}
