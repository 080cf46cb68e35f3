/*
 * Runs the consumable screen through one scripted session and checks it three ways: by the values
 * the interface holds, by the pixels drawn and by the stored document. The MenuDriver chain
 * clicks, waits and copies values into locals, and the asserts come after Run has returned. Two
 * images are used, a screenshot taken midway for the preview and the one Run returns for the
 * refill toggles. The steps share m_Queued, which has to be read before the clicks whose answers
 * are awaited.
 */
using Engine;
using Engine.Content;
using Engine.UI;
using Fennick.Consumable;

namespace Desktop.Tests.UI;

/// <summary>
/// The consumable screen on the real desktop with the sample player, driven with real pointer events: a row shown in
/// the preview with its tier progress, a pack bought, and a refill chosen, each stored by the embedded backend.
/// </summary>
public sealed class ConsumablesScreenshotTests : SeededMenuFolder
{
    private const int Width = 1280;
    private const int Height = 720;
    internal const string Screen = "ConsumablesScreen(Clone)";

    public ConsumablesScreenshotTests() : base("fennick-consumables-") { }

    private static T Asset<T>(string name) where T : ConfigAsset => ContentSystem.assets.Find<T>(name)!;

    /// <summary>
    /// Baseline for Answered, read once before the purchase and again before the refill clicks.
    /// Taken after a click, it could already include that click's change, and the wait would end
    /// too early.
    /// </summary>
    private long m_Queued;

    private bool Answered() => Fennick.Backend.VarnexBase.PendingSince(m_Queued) == 0;

    /// <summary>
    /// Gives null while the screen, its list or the row is missing, so a wait condition can ask for
    /// a row before the screen has opened. It looks among the pool's active objects and matches on
    /// the saved id.
    /// </summary>
    internal static ConsumablesItem? Row(string id)
        => MenuDriver.Find(Screen + "/List")?.GetComponent<Fennick.SceneObjectPool>()?.activeObjects.Select(o => o.GetComponent<ConsumablesItem>()).FirstOrDefault(r => r?.save?.id == id);

    /// <summary>
    /// Unlike Row, this throws when the toggle is missing, so it is called once the screen is known
    /// to be open.
    /// </summary>
    private static Toggle Toggle(string size) => MenuDriver.Find($"{Screen}/Refill/Toggles/{size}")!.GetComponent<Toggle>()!;

    /// <summary>Pixels of about one colour in a box around a point.</summary>
    private static int Near(Rendering.RgbaImage image, (int X, int Y) at, (int R, int G, int B) colour, int halfWidth, int halfHeight = 14)
        => image.CountNear(at, colour, halfWidth, halfHeight);

    [Fact]
    public void ARowShowsItsPacksAndTierProgressABoughtPackCountsAndLargeAfterSmallIsTheStoredRefill()
    {
        string shot = Path.Combine(m_Folder, "consumables.png");
        string? name = null, progress = null, countBefore = null, countAfter = null;
        long goldBefore = 0, goldAfter = 0, price = 0;
        bool[] toggles = [];
        // Both flags start at the value that fails the test, so a reading that was skipped cannot
        // pass for a good one.
        bool rolledBack = true, tierupShown = false;
        (int X, int Y) progressAt = default, rowAt = default, largeAt = default, smallAt = default;
        var (image, unfinished) = new MenuDriver()
            .Until("the sample player", () => Asset<SOEvents.LongEvent>("Gold").value == 12500)
            .Click("NavBar/Consumables")
            // the sample player has ammo_ap equipped: it is selected first
            .Until("the ammunition rows", () => Row("ammo_standard") != null && Asset<SOEvents.ConsumableDataEvent>("SelectedConsumable").value?.id == "ammo_ap")
            .Click("the ammo_standard row", () => Row("ammo_standard")!.sceneObject)
            .Until("ammo_standard in the preview", () => MenuDriver.TextOf(Screen + "/Preview/Name") == "Standard rounds")
            .Frames(3)
            .Do("read the preview", () =>
            {
                name = MenuDriver.TextOf(Screen + "/Preview/Name");
                progress = MenuDriver.TextOf(Screen + "/Tier/Progress");
                tierupShown = MenuDriver.Find(Screen + "/Tier/Tierup") != null;
                progressAt = MenuDriver.Centre(MenuDriver.Find(Screen + "/Tier/Progress")!);
                rowAt = MenuDriver.Centre(Row("ammo_standard")!.sceneObject);
                // Requests the shot while the row is selected and nothing is bought yet; the
                // frames that follow let it be taken before the purchase changes the screen.
                global::Desktop.DesktopApp.screenshotNow = shot;
            })
            .Frames(2)
            .Do("count the queued changes", () =>
            {
                m_Queued = Fennick.Backend.VarnexBase.QueuedDeltas;
                goldBefore = Asset<SOEvents.LongEvent>("Gold").value;
                // Kept as text because the later wait ends on any change of it; whether the new
                // count is the right one is left to the assert.
                countBefore = Row("ammo_standard")!.transform.Find("Count")!.sceneObject.GetComponent<Text>()!.text;
                // Read from the buy button itself, so the gold check follows the price on show
                // instead of a fixed number.
                price = MenuDriver.Find(Screen + "/Preview/Packs/Pack0/Buy")!.GetComponent<Fennick.UI.Elements.BuyableDisplay>()!.cost;
            })
            .Click(Screen + "/Preview/Packs/Pack0/Buy")
            .Until("the pack counted", () => Row("ammo_standard")!.transform.Find("Count")!.sceneObject.GetComponent<Text>()!.text != countBefore)
            .Until("the backend's answer", Answered)
            .Do("read the count and balance", () =>
            {
                countAfter = Row("ammo_standard")!.transform.Find("Count")!.sceneObject.GetComponent<Text>()!.text;
                goldAfter = Asset<SOEvents.LongEvent>("Gold").value;
                // Moves the baseline past the purchase. It stays here for both refill clicks, so
                // the last wait covers the small and the large choice.
                m_Queued = Fennick.Backend.VarnexBase.QueuedDeltas;
            })
            .Click(Screen + "/Refill/Toggles/Small")
            .Until("the small refill chosen", () => Toggle("Small").isOn)
            .Frames(3)
            .Until("the backend's answer", Answered)
            .Click(Screen + "/Refill/Toggles/Large")
            .Until("the large refill chosen", () => Toggle("Large").isOn)
            .Frames(3)
            .Until("the backend's answer", Answered)
            .Do("read the toggles", () =>
            {
                toggles = new[] { "Small", "Medium", "Large" }.Select(s => Toggle(s).isOn).ToArray();
                largeAt = MenuDriver.Centre(MenuDriver.Find($"{Screen}/Refill/Toggles/Large/Check")!);
                smallAt = MenuDriver.Centre(MenuDriver.Find($"{Screen}/Refill/Toggles/Small/Check")!);
                rolledBack = Asset<SOEvents.BoolEvent>("ShowRollbackPopup").value;
            })
            .Run(m_Folder, Width, Height, maxFrames: 6000);

        // Checked first, because after an unfinished run the locals still hold their starting
        // values and the later failures would mislead.
        Assert.Null(unfinished);
        // the sample's ammo_standard: 250 bought of the 200 its first tier needs
        Assert.Equal(("Standard rounds", "250/200", true), (name, progress, tierupShown));
        var preview = Rendering.RgbaImage.Load(shot);
        KeptScreenshots.Keep(shot, "consumables.png");
        Assert.True(Near(preview, progressAt, (0xEC, 0xE6, 0xD6), 60) > 40, "the tier progress is not drawn");
        // The box is about 200 by 28 pixels, some 5600 in all, so 1000 of the selection colour
        // means a filled background, where the text check above is content with 40.
        Assert.True(Near(preview, rowAt, (0x4E, 0x7A, 0x9E), 100) > 1000, "the clicked row is not drawn selected");
        Assert.Equal(("x100", "x150"), (countBefore, countAfter));
        Assert.Equal(goldBefore - price, goldAfter);
        Assert.Equal(new[] { false, false, true }, toggles);
        // Of roughly 400 pixels in the box a drawn check needs over 100 and a cleared one may
        // leave under 20, so blended edges do not decide the result.
        Assert.True(Near(image, largeAt, (0xE8, 0xC8, 0x60), 10, 10) > 100, "the large toggle's check is not drawn");
        Assert.True(Near(image, smallAt, (0xE8, 0xC8, 0x60), 10, 10) < 20, "the small toggle's check is still drawn");
        var stored = Stored();
        Assert.Equal(goldAfter, (long)stored["gold"]!);
        // The pack holds 50 rounds: the count goes from 100 to 150 and the bought total from the
        // 250 shown in the preview to 300. The refill is stored as 2 for Large, which shows that
        // the later choice replaced Small.
        Assert.Equal((150L, 300L, 2), ((long)stored["ammo"]!["ammo_standard"]!["cnt"]!, (long)stored["ammo"]!["ammo_standard"]!["pcnt"]!, (int)stored["ammo"]!["ammo_standard"]!["auto"]!));
        Assert.False(rolledBack, "the backend rolled a change back");
    }
}
