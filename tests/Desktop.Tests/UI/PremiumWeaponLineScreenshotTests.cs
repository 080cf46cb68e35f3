/*
 * Opens the weapon windows of two rifles in one run of the game and compares their upgrade lines.
 * The account is patched before the start, so the subscription is already in force when the menu
 * loads. The driver's steps run in order and store what they read in captured locals; the
 * assertions come after the run, the last of them on the pixels of the saved screenshot.
 */
using Desktop.Tests.Rendering;
using Engine;
using Engine.Content;
using Engine.UI;
using Fennick;
using Fennick.UI.MainMenu;

namespace Desktop.Tests.UI;

/// <summary>
/// The weapon window of a diamond rifle on the real desktop, opened with real pointer events: while the premium
/// subscription runs its upgrade line marks the rifle's premium bonus as in force; a rifle without a premium effect
/// keeps the plain line.
/// </summary>
public sealed class PremiumWeaponLineScreenshotTests : SeededMenuFolder
{
    private const int Width = 1280;
    private const int Height = 720;
    /// <summary>
    /// The socket in the weapon window; the line on show is its first child, and its name tells the
    /// plain line from the premium one.
    /// </summary>
    private const string Line = "WeaponWindow(Clone)/Window/Panel/UpgradeLine";

    public PremiumWeaponLineScreenshotTests() : base("fennick-premium-line-") { }

    /// <summary>
    /// Waits for the exact balance of 12500 as well as for its text, so clicking starts only once
    /// the account has reached the screen.
    /// </summary>
    private static bool SamplePlayerShown() => ContentSystem.assets.Find<SOEvents.LongEvent>("Gold")!.value == 12500
        && MenuDriver.TextOf("PlayerGold") is { Length: > 0 };

    private static WeaponDisplay? Tile(string weapon)
        => MenuDriver.Find("WeaponsPanel")?.GetComponentInChildren<WeaponContainerDisplay>()?.displays.FirstOrDefault(d => d.weaponName == weapon);

    /// <summary>
    /// Null while the tile is absent or its button hidden, so the same lookup serves as wait
    /// condition and as click target.
    /// </summary>
    private static SceneObject? UpgradeButton(string weapon) => Tile(weapon)?.transform.Find("Upgrade")?.sceneObject is { activeInHierarchy: true } b ? b : null;

    private static SceneObject? LineShown() => MenuDriver.Find(Line) is { } socket && socket.transform.childCount > 0 ? socket.transform.GetChild(0).sceneObject : null;

    [Fact]
    public void ADiamondRiflesLineMarksItsBonusWhileThePremiumSubscriptionRuns()
    {
        // Three days ahead in milliseconds: 3 * 86,400,000 = 259,200,000.
        long premiumEnd = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds() + 3 * 86_400_000L;
        PatchStored("{\"weapons\": {\"usa_rifle_04\": {\"pst\": 2}}, \"storeSpec\": {\"sub\": {\"101\": {\"expire\": " + premiumEnd + ", \"on\": true}}}}");
        string shot = Path.Combine(m_Folder, "premium-line.png");
        string? plainLine = null, premiumLine = null, mark = null;
        // Both flags start at the opposite of what is asserted, so a reading step that never ran
        // cannot pass.
        bool plainHasBonus = true, bonusFlag = false;
        Rect markBox = default;
        var (_, unfinished) = new MenuDriver()
            .Until("the sample player", SamplePlayerShown)
            .Until("the premium subscription running", () => ContentSystem.assets.Find<SOEvents.BoolEvent>("PremiumSubscriptionRunning")!.value)
            .Click("Weapons")
            .Click("Nations/USA")
            .Until("the upgrade button of usa_rifle_02", () => UpgradeButton("usa_rifle_02") != null)
            .Click("the upgrade button of usa_rifle_02", () => UpgradeButton("usa_rifle_02"))
            .Until("the plain line", () => LineShown() is { } line && line.name.StartsWith("UpgradeLine", StringComparison.Ordinal))
            .Do("read the plain line", () =>
            {
                plainLine = LineShown()!.name;
                // The search includes inactive objects, so a bonus component that is merely hidden
                // would count too.
                plainHasBonus = LineShown()!.GetComponentInChildren<WeaponPremiumBonus>(true) != null;
            })
            .Click("WeaponWindow(Clone)/Window/Panel/Close")
            .Until("the weapon window closed", () => MenuDriver.Find("WeaponWindow(Clone)/Window") == null)
            .Until("the upgrade button of usa_rifle_04", () => UpgradeButton("usa_rifle_04") != null)
            .Click("the upgrade button of usa_rifle_04", () => UpgradeButton("usa_rifle_04"))
            .Until("the bonus mark", () => MenuDriver.TextOf(Line + "/PremiumUpgradeLine(Clone)/BonusActive/Label") is { Length: > 0 })
            .Frames(3)
            .Do("read the premium line", () =>
            {
                premiumLine = LineShown()!.name;
                bonusFlag = ContentSystem.assets.Find<SOEvents.BoolEvent>("WeaponPremiumBonusActive")!.value;
                mark = MenuDriver.TextOf(Line + "/PremiumUpgradeLine(Clone)/BonusActive/Label");
                // The label's box is taken in the step that requests the screenshot, so the pixels
                // counted later belong to where the label stood then.
                markBox = ((RectTransform)MenuDriver.Find(Line + "/PremiumUpgradeLine(Clone)/BonusActive/Label")!.transform).GetWorldBox();
                DesktopApp.screenshotNow = shot;
            })
            .Frames(2)
            .Run(m_Folder, Width, Height, maxFrames: 6000);

        // Checked first, because the locals below hold real readings only if the steps were
        // completed.
        Assert.Null(unfinished);
        Assert.Equal("UpgradeLine(Clone)", plainLine);
        Assert.False(plainHasBonus);
        Assert.Equal("PremiumUpgradeLine(Clone)", premiumLine);
        Assert.Equal("Premium bonus in force", mark);
        Assert.True(bonusFlag);
        KeptScreenshots.Keep(shot, "premium-line.png");
        var image = RgbaImage.Load(shot);
        // Counts the label's light blue inside its own box, each channel less than 30 off: red 98
        // to 156, green 171 to 229, blue from 211 up. This shows that the text was drawn, which
        // the label's string alone does not.
        int blue = ScreenBox.Count(image, markBox, p => Math.Abs(p.r - 0x7F) < 30 && Math.Abs(p.g - 0xC8) < 30 && Math.Abs(p.b - 0xF0) < 30);
        Assert.True(blue > 50, $"the bonus mark is not drawn: {blue} pixels");
    }
}
