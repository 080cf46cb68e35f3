/*
 * Drives the helmet upgrade window and the trait screen through MenuDriver scripts, then compares
 * what the screen showed, what the config assets held and what the backend stored. The steps of a
 * script copy what they read into locals of the test, and the asserts look at those locals only
 * after Run has returned. Run also gives the name of the step it stopped at, which is null when
 * the whole script was played. A script must take the m_Queued mark before its first change,
 * because Answered measures the pending changes against it.
 */
using Engine;
using Engine.Content;
using Engine.UI;
using Fennick.Configs;
using Fennick.Configs.Containers;
using Fennick.UI.Elements;
using Fennick.UI.MainMenu;
using Newtonsoft.Json.Linq;
using EState = Fennick.UI.Elements.BuyableDeliveryDisplay.EState;

namespace Desktop.Tests.UI;

/// <summary>
/// The item upgrade window and the trait screen on the real desktop with the sample player, driven with real pointer
/// events: a delivery started and finished at once, a trait bought and the spawn slider dragged, each stored by the
/// embedded backend.
/// </summary>
public sealed class UpgradeAndTraitScreenshotTests : SeededMenuFolder
{
    /// <summary>
    /// The pixel boxes and the minimum pixel counts in the asserts are tied to this window size, so
    /// a change here means measuring them again.
    /// </summary>
    private const int Width = 1280;
    private const int Height = 720;

    public UpgradeAndTraitScreenshotTests() : base("fennick-upgrades-") { }

    private static T Asset<T>(string name) where T : ConfigAsset => ContentSystem.assets.Find<T>(name)!;

    /// <summary>
    /// Waits for the seeded balances, so no click lands before the player's values are loaded. The
    /// later sums start from the same numbers: 12500 gold less the start price, and 3 trait points
    /// less 1.
    /// </summary>
    private static bool SamplePlayerShown() => Asset<SOEvents.LongEvent>("Gold").value == 12500 && Asset<SOEvents.LongEvent>("TraitPoint").value == 3;

    /// <summary>
    /// The queue's counter from before the script's first change; each Run takes it anew.
    /// </summary>
    private long m_Queued;

    private bool Answered() => Fennick.Backend.VarnexBase.PendingSince(m_Queued) == 0;

    /// <summary>
    /// A missing link in the chain gives null instead of throwing, so an Until step can poll this
    /// while the list is still being built.
    /// </summary>
    internal static ItemDisplay? Helmet(string item) => MenuDriver.Find("HelmetList")?.GetComponent<ItemContainerDisplay>()?.displays.FirstOrDefault(d => d.itemName == item);

    /// <summary>
    /// The option is the upper-case letter used in the object's path, 'A' or 'B'; the result is
    /// null as long as the window or its button is not found.
    /// </summary>
    internal static BuyableDeliveryDisplay? Row(char option) => MenuDriver.Find($"HelmetUpgradeWindow/Panel/Option{option}/Button")?.GetComponent<BuyableDeliveryDisplay>();

    /// <summary>
    /// Looks the entry up afresh on each call, so a polling step sees a changed level or delivery.
    /// Index 0 is option a.
    /// </summary>
    private static OwnedItemUpgrade.UpgradeData Save(int option) => Asset<OwnedItemUpgrade>("HelmetUpgrades").Get("usa_helmet_01")![0][option];

    /// <summary>
    /// Two runs over one data folder: the first starts the delivery and leaves it unfinished, the
    /// second has to find it again from the stored document and pays to finish it.
    /// </summary>
    [Fact]
    public void AStartedDeliveryShowsItsTimerKeepsTheOtherOptionInactiveAndFinishesForTheTablesDiamonds()
    {
        string? timer = null;
        // rolledBack begins at the failing value, so the test cannot pass without the step that
        // reads the flag.
        bool bInactive = false, aBuying = false, rolledBack = true;
        int levelBefore = -1;
        // tablePrice and finishPrice begin unequal, so their comparison fails if neither was read.
        long startPrice = 0, diamondsBefore = 0, finishPrice = 0, tablePrice = -1, diamondsAfter = 0;
        (int X, int Y) timerAt = default;
        var (image, unfinished) = new MenuDriver()
            .Until("the sample player", SamplePlayerShown)
            .Do("count the queued changes", () => m_Queued = Fennick.Backend.VarnexBase.QueuedDeltas)
            .Click("Equipment")
            .Click("Kinds/Helmets")
            .Click("Nations/USA")
            .Until("the equipped helmet's upgrade button", () => Helmet("usa_helmet_01")?.transform.Find("Upgrade")?.sceneObject.activeInHierarchy == true)
            .Click("the upgrade button of usa_helmet_01", () => Helmet("usa_helmet_01")!.transform.Find("Upgrade")!.sceneObject)
            .Until("the helmet upgrade window", () => Row('A') is { } a && a.active && a.GetState() == EState.NotBought)
            .Do("read the level and price", () =>
            {
                // Read before the click because the level rises when the delivery starts, not when
                // it ends: the next wait expects level + 1 while the row is still Buying.
                levelBefore = Save(0).upgradeLevel;
                startPrice = Row('A')!.GetCost().cost;
            })
            .Click("HelmetUpgradeWindow/Panel/OptionA/Button")
            .Until("option a delivering", () => Save(0).upgradeLevel == levelBefore + 1 && Row('A')!.GetState() == EState.Buying)
            .Until("the backend's answer", Answered)
            .Frames(3)
            .Do("read the window", () =>
            {
                timer = MenuDriver.TextOf("HelmetUpgradeWindow/Panel/OptionA/Button/Finish/Timer");
                timerAt = MenuDriver.Centre(MenuDriver.Find("HelmetUpgradeWindow/Panel/OptionA/Button/Finish/Timer")!);
                // Read again after the backend's answer, so a state shown only until that answer
                // arrives does not count.
                aBuying = Row('A')!.GetState() == EState.Buying;
                bInactive = !Row('B')!.active;
            })
            .Run(m_Folder, Width, Height, maxFrames: 6000);

        Assert.Null(unfinished);
        Assert.True(aBuying, "option a is not delivering");
        Assert.True(bInactive, "option b can start while a delivers");
        // the sample helmet's second level delivers in 20 minutes
        Assert.Matches("^00:(20:00|19:[0-5][0-9])$", timer);
        // The matched text only proves what the component holds; counting amber pixels around its
        // centre proves that it was drawn.
        Assert.True(Amber(image, timerAt) > 20, "the timer text is not drawn");
        var stored = Stored();
        // The gold is taken at the start of the delivery, so the second run waits for this reduced
        // balance instead of SamplePlayerShown.
        Assert.Equal(12500 - startPrice, (long)stored["gold"]!);
        var delivering = stored["helmets"]!["usa_helmet_01"]!["6"]!["a"]!;
        Assert.Equal(levelBefore + 1, (int)delivering["lvl"]!);
        // A delivery above zero marks one under way; finishing it sets the field back to 0.
        Assert.True((long)delivering["delivery"]! > 0);

        // a new run over the same folder: the delivery is still there, and "finish now" charges the table's price
        (image, unfinished) = new MenuDriver()
            .Until("the sample player's document", () => Asset<SOEvents.LongEvent>("Gold").value == 12500 - startPrice)
            .Do("count the queued changes", () => m_Queued = Fennick.Backend.VarnexBase.QueuedDeltas)
            .Click("Equipment")
            .Click("Kinds/Helmets")
            .Click("Nations/USA")
            .Until("the equipped helmet's upgrade button", () => Helmet("usa_helmet_01")?.transform.Find("Upgrade")?.sceneObject.activeInHierarchy == true)
            .Click("the upgrade button of usa_helmet_01", () => Helmet("usa_helmet_01")!.transform.Find("Upgrade")!.sceneObject)
            .Until("option a still delivering", () => Row('A') is { } a && a.GetState() == EState.Buying && a.GetCost().cost > 0)
            .Do("read the price", () =>
            {
                diamondsBefore = Asset<SOEvents.LongEvent>("Diamond").value;
                // While the row is Buying, GetCost gives the price in diamonds for finishing now,
                // no longer the gold price read in the first run.
                finishPrice = Row('A')!.GetCost().cost;
                var fields = Asset<EnumType>("ItemDeliveryFields");
                // Works the price out from the table and the time left, in the same step as
                // finishPrice, so the running timer cannot move between the two readings.
                tablePrice = UpgradeRowDisplay.GetCost(Asset<MetaObjectContainer>("HelmetDeliveryTables").Find("usa_helmet_01")!.value as MetaContainer,
                    Asset<SOEvents.LongEvent>("HelmetOptionALeft").value, new EnumValue(fields, 0), new EnumValue(fields, 1));
            })
            .Click("HelmetUpgradeWindow/Panel/OptionA/Button")
            .Until("the delivery finished", () => Save(0).delivery == 0)
            .Until("the backend's answer", Answered)
            .Frames(3)
            .Do("read the balance", () =>
            {
                diamondsAfter = Asset<SOEvents.LongEvent>("Diamond").value;
                rolledBack = Asset<SOEvents.BoolEvent>("ShowRollbackPopup").value;
            })
            .Run(m_Folder, Width, Height, maxFrames: 6000);

        Assert.Null(unfinished);
        // about 1200 s left: between the 60 s row (1) and the 3600 s row (20)
        Assert.Equal(tablePrice, finishPrice);
        // A straight line between the two rows gives 1 + 19 * (1200 - 60) / (3600 - 60), about
        // 7.1; the range leaves room for rounding and for time passed between the runs.
        Assert.InRange(finishPrice, 5, 8);
        Assert.Equal(diamondsBefore - finishPrice, diamondsAfter);
        stored = Stored();
        Assert.Equal(diamondsAfter, (long)stored["diamond"]!);
        // Finishing clears the delivery and leaves the level as the start had set it.
        Assert.Equal((levelBefore + 1, 0L), ((int)stored["helmets"]!["usa_helmet_01"]!["6"]!["a"]!["lvl"]!, (long)stored["helmets"]!["usa_helmet_01"]!["6"]!["a"]!["delivery"]!));
        Assert.False(rolledBack, "the backend rolled a change back");
    }

    /// <summary>
    /// The slider's value is expected in the store only after the click on NavBar/Lobby leaves the
    /// screen, so everything to be seen on the trait screen is read and photographed before that
    /// click.
    /// </summary>
    [Fact]
    public void ABoughtTraitAndTheDraggedSpawnSliderAreStoredWhenTheScreenCloses()
    {
        string? level = null;
        float slider = 0;
        bool rolledBack = true;
        string shot = Path.Combine(m_Folder, "traits.png");
        (int X, int Y) sliderRight = default, trait = default;
        var (image, unfinished) = new MenuDriver()
            .Until("the sample player", SamplePlayerShown)
            .Do("count the queued changes", () => m_Queued = Fennick.Backend.VarnexBase.QueuedDeltas)
            .Click("NavBar/Traits")
            .Until("the trait buttons", () => MenuDriver.Find("TraitButtons/Trait3") != null)
            .Click("TraitButtons/Trait3")
            .Until("trait 11 in the preview", () => MenuDriver.Find("TraitPreview")?.GetComponent<TraitPreview>()?.shownTrait == "11")
            .Click("TraitPreview/Purchase")
            .Until("the trait's new level", () => MenuDriver.TextOf("TraitButtons/Trait3/Level") == "1")
            .Drag("the spawn slider's handle", () => MenuDriver.Find("SpawnPreference/Slider/HandleArea/Handle"), 400, 0)
            .Until("the slider at the long-range end", () => MenuDriver.Find("SpawnPreference/Slider")?.GetComponent<Slider>()?.value == 3f)
            .Frames(3)
            .Do("read the screen", () =>
            {
                level = MenuDriver.TextOf("TraitPreview/Count");
                slider = MenuDriver.Find("SpawnPreference/Slider")!.GetComponent<Slider>()!.value;
                var (x, y) = MenuDriver.Centre(MenuDriver.Find("SpawnPreference/Slider")!);
                // The rect's width is in the units of Screen.width, while Centre and the
                // screenshot use window pixels. With a window of 1280 on a screen of 1920, a width
                // of 300 becomes 200.
                var width = ((RectTransform)MenuDriver.Find("SpawnPreference/Slider")!.transform).rect.width * Screen.windowWidth / Screen.width;
                // Half the width leads from the centre to the right end, and 30 pixels back puts
                // the point on the handle: a centre of 640 and a width of 200 give 710.
                sliderRight = (x + (int)(width / 2) - 30, y);
                trait = MenuDriver.Centre(MenuDriver.Find("TraitButtons/Trait3")!);
                // Setting the path only asks for the screenshot; the frames that follow give the
                // app time to take it before the screen is left.
                global::Desktop.DesktopApp.screenshotNow = shot;
            })
            .Frames(2)
            .Click("NavBar/Lobby")
            .Until("the backend's answers", Answered)
            .Until("the spawn value stored", StoredEvery(15, d => (int?)d["equipped"]?["USA"]?["spawn"] == 3))
            .Do("read the rollback flag", () => rolledBack = Asset<SOEvents.BoolEvent>("ShowRollbackPopup").value)
            .Run(m_Folder, Width, Height, maxFrames: 6000);

        Assert.Null(unfinished);
        Assert.Equal("1", level);
        Assert.Equal(3f, slider);
        var traits = Rendering.RgbaImage.Load(shot);
        KeptScreenshots.Keep(shot, "traits.png");
        // the handle drawn at the long-range end, the bought trait's button in the selection colour
        Assert.True(Near(traits, sliderRight, (0xE8, 0xC8, 0x60), 40) > 200, "the slider's handle is not at the long-range end");
        // The box is 60 pixels to either side and, by default, 20 up and down, so about 4800
        // pixels, of which more than 1000 must have the selection colour.
        Assert.True(Near(traits, trait, (0x4E, 0x7A, 0x9E), 60) > 1000, "the clicked trait is not drawn selected");
        var stored = Stored();
        Assert.Equal(1, (int)stored["trait"]!["11"]!["lvl"]!);
        // One of the 3 seeded points paid for the trait's first level.
        Assert.Equal(2, (long)stored["traitPoint"]!);
        Assert.Equal(3, (int)stored["equipped"]!["USA"]!["spawn"]!);
        Assert.False(rolledBack, "the backend rolled a change back");
    }

    /// <summary>Pixels of the timer's amber (#F09A3C) around a point.</summary>
    private static int Amber(Rendering.RgbaImage image, (int X, int Y) at) => Near(image, at, (0xF0, 0x9A, 0x3C), 80, 14);

    /// <summary>Pixels of about one colour in a box around a point.</summary>
    private static int Near(Rendering.RgbaImage image, (int X, int Y) at, (int R, int G, int B) colour, int halfWidth, int halfHeight = 20)
        => image.CountNear(at, colour, halfWidth, halfHeight);
}
