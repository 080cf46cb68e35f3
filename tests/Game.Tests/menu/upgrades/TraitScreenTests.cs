/*
 * Exercises the trait screen through its slider, its selection and its buy call. The constructor
 * seeds levels, points and nation, Screen opens the scene and hands out its two working
 * components, and Select changes the trait and runs a frame. Slider moves change the save at once
 * but are sent later, when the screen closes or is set up for another nation, while a purchase is
 * sent straight away. The screen and the tests share the TraitSaves asset, so levels are set there
 * before opening and read back afterwards.
 */
using System.Globalization;
using Engine;
using Engine.UI;
using Fennick.Configs.Containers;
using Fennick.UI.MainMenu;
using Game.Tests.Menu.Inventory;
using SOEvents;

namespace Game.Tests.Menu.Upgrades;

/// <summary>The trait screen of the repository content: the slider range, the dependency rule, the purchase and the fallback trait.</summary>
public sealed class TraitScreenTests : InventoryScreenTest
{
    private readonly TraitSave m_Save;

    public TraitScreenTests()
    {
        m_Save = Asset<TraitSave>("TraitSaves");
        // Four zeros: every nation's stored spawn value starts at 0, and the slider tests count
        // from there.
        m_Save.m_SpawnSave = new int[4];
        // Levels 2 and 3 of traits 1 and 2 match the slider's limits of -2 and 3 in the range
        // test.
        m_Save.FindOrCreate(1).lvl = 2;
        m_Save.FindOrCreate(2).lvl = 3;
        Asset<LongEvent>("TraitPoint").value = 10;
        Asset<IntEvent>("TraitNation").value = 0;
    }

    /// <summary>
    /// TraitSelection sits on the screen itself, TraitPreview on a child; levels a test needs at
    /// opening must be set before this call.
    /// </summary>
    private SceneObject Screen(out TraitSelection selection, out TraitPreview preview)
    {
        var screen = Open("Menu/Traits/TraitsScreen");
        selection = screen.GetComponent<TraitSelection>()!;
        preview = Child(screen, "TraitPreview").GetComponent<TraitPreview>()!;
        return screen;
    }

    private static string TextOf(SceneObject screen, string path) => Child(screen, path).GetComponent<Text>()!.text;

    private void Select(SceneObject screen, string trait)
    {
        // The frame after the change lets the preview take up the new trait before a test reads it
        // or buys.
        Asset<StringEvent>("SelectedTrait").value = trait;
        Step();
    }

    [Fact]
    public void TheSliderStaysWithinTheRangeTraitsInWholeStepsAndAChangeIsSentOnceOnClose()
    {
        var screen = Screen(out var selection, out _);
        var slider = Child(screen, "SpawnPreference/Slider").GetComponent<Slider>()!;
        // Fractions are cut toward zero (2.7 gives 2, -1.5 gives -1) and values past the limits
        // stop at them (5 gives 3, -9 gives -2).
        foreach (var (moved, kept) in new[] { (2.7f, 2), (5f, 3), (-1.5f, -1), (-9f, -2) })
        {
            selection.OnSpawnSliderChanged(moved);
            // Both are checked because the slider itself must move back to the kept value, not
            // just the save.
            Assert.Equal((kept, (float)kept), (m_Save.GetSpawn(0), slider.value));
        }
        // brought back to the stored value of the opening: still sent, once
        selection.OnSpawnSliderChanged(0f);
        // Five moves so far and nothing sent: a change waits for the close.
        Assert.Empty(Commands);

        screen.SetActive(false);

        Assert.Equal(new[] { "setspawn" }, Commands);
        Assert.Equal("{\"equipped\":{\"USA.spawn\":0}}", Delta(0));
        // Opening and closing again without a move sends nothing, so the count stays at one.
        screen.SetActive(true);
        screen.SetActive(false);
        Assert.Single(Commands);
    }

    [Fact]
    public void AChangeIsSentForItsOwnNationWhenTheScreenShowsAnother()
    {
        var screen = Screen(out var selection, out _);
        selection.OnSpawnSliderChanged(2f);
        // The nation changes while the move to 2 is still unsent. Setting up the new nation's
        // traits must send it first, under USA and not under the nation now selected.
        Asset<IntEvent>("TraitNation").value = 1;
        selection.SetupAllTraits();

        Assert.Equal(new[] { "setspawn" }, Commands);
        Assert.Equal("{\"equipped\":{\"USA.spawn\":2}}", Delta(0));
        Assert.False(selection.sliderChanged);
    }

    [Fact]
    public void TheSlidersValueIsSentEvenWhenADocumentRewroteTheSavedOneInBetween()
    {
        var screen = Screen(out var selection, out _);
        selection.OnSpawnSliderChanged(2f);
        // the answer of a purchase brings the stored document, which still has the old value
        m_Save.m_SpawnSave = new int[4];

        // The save now reads 0 again, so the 2 that is sent has to come from the slider; closing
        // also writes it back to the save.
        screen.SetActive(false);

        Assert.Equal("{\"equipped\":{\"USA.spawn\":2}}", Delta(0));
        Assert.Equal(2, m_Save.GetSpawn(0));
    }

    /// <summary>
    /// The lowest dependency decides: with 11 at level 3 and 3 at level 5, trait 13 may rise from
    /// 2, since 3 is above 2, but not from 3, since 3 is not above 3.
    /// </summary>
    [Theory]
    [InlineData(3, false)]
    [InlineData(2, true)]
    public void ATraitMayRiseOnlyWhileEveryTraitItDependsOnStandsAbove(int own, bool purchasable)
    {
        // trait 13 depends on 11 and 3
        m_Save.FindOrCreate(11).lvl = 3;
        m_Save.FindOrCreate(3).lvl = 5;
        m_Save.FindOrCreate(13).lvl = own;
        var screen = Screen(out _, out var preview);
        Select(screen, "13");

        Assert.Equal(purchasable, Child(screen, "TraitPreview/Purchase").GetComponent<Button>()!.interactable);
        // Called even where the button is disabled, so the rule must hold in the purchase itself
        // and not just in the button.
        preview.TryBuy();
        Assert.Equal(purchasable ? new[] { "purchasetrait" } : System.Array.Empty<string>(), Commands);
        Assert.Equal(purchasable ? own + 1 : own, m_Save.FindOrCreate(13).lvl);
    }

    [Fact]
    public void APurchasePaysThePointsRaisesTheLevelAndSendsTheTrait()
    {
        var screen = Screen(out _, out var preview);
        Select(screen, "12");
        // 12 depends on 11, which is at 0: first 11
        Select(screen, "11");
        preview.TryBuy();

        Assert.Equal(new[] { "purchasetrait" }, Commands);
        // The first level of trait 11 costs 1 of the 10 points.
        Assert.Equal("{\"traitPoint\":-1,\"trait\":{\"11.lvl\":1}}", Delta(0));
        Assert.Equal(9, Asset<LongEvent>("TraitPoint").value);
        // Read without a Step: the purchase has already refreshed the preview, which shows level 1
        // of 3 and the next level's price of 2.
        Assert.Equal(("1", "/3", "2"), (TextOf(screen, "TraitPreview/Count"), TextOf(screen, "TraitPreview/MaxCount"), TextOf(screen, "TraitPreview/Purchase/Price")));
        Assert.Equal("1", TextOf(screen, "TraitButtons/Trait3/Level"));
    }

    [Fact]
    public void AtTheTopLevelTheBuyButtonHidesAndTheDescriptionShowsTheTopBonusesTimesTheLevels()
    {
        // Level 3 is the top of trait 1, so no further level can be bought.
        m_Save.FindOrCreate(1).lvl = 3;
        var screen = Screen(out _, out var preview);
        Select(screen, "1");

        Assert.False(Child(screen, "TraitPreview/Purchase").activeSelf);
        Assert.True(Child(screen, "TraitPreview/Max").activeSelf);
        // Each bonus is multiplied by the three levels: 3 * 1.5 = 4.5 and 3 * 0.5 = 1.5.
        Assert.Contains("+4.5 m/s", TextOf(screen, "TraitPreview/Description"));
        Assert.Contains("+1.5%", TextOf(screen, "TraitPreview/Description"));
        preview.TryBuy();
        Assert.Empty(Commands);
    }

    [Theory]
    [InlineData("de-DE")]
    [InlineData("fr-FR")]
    [InlineData("en-US")]
    public void BonusesShowWithAPointAndAtMostTwoDecimalsUnderEveryCulture(string culture)
    {
        // The culture belongs to the thread, which other tests may use next, so it is put back
        // even when the assertion fails.
        var before = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = new CultureInfo(culture);
        try
        {
            // German and French write a decimal comma, so a point under them shows that the format
            // ignores the current culture. 0.333 is cut to 0.33, and a whole 3 gets no decimals.
            Assert.Equal(("4.5", "0.33", "3"), (TraitPreview.FormatBonus(1.5f, 3), TraitPreview.FormatBonus(0.333f, 1), TraitPreview.FormatBonus(1f, 3)));
        }
        finally
        {
            CultureInfo.CurrentCulture = before;
        }
    }

    [Fact]
    public void ReturningSelectsThePreviousTraitWhenTheNationHasItElseTheFirst()
    {
        var screen = Screen(out var selection, out var preview);
        // The fourth button carries trait 12 for the first nation.
        Child(screen, "TraitButtons/Trait4").GetComponent<TraitButton>()!.OnSelected();
        Step();
        screen.SetActive(false);
        screen.SetActive(true);
        Step();
        Assert.Equal(("12", "12"), (Asset<StringEvent>("SelectedTrait").value, preview.shownTrait));

        // the USSR has no trait 12
        screen.SetActive(false);
        // The nation changes while the screen is closed, so the remembered trait is looked up in
        // the new nation's list on opening.
        Asset<IntEvent>("TraitNation").value = 1;
        screen.SetActive(true);
        Step();
        Assert.Equal(("1", "1"), (Asset<StringEvent>("SelectedTrait").value, preview.shownTrait));
        Assert.True(Child(screen, "TraitButtons/Trait5").activeSelf);
        // Buttons are places, not traits: the fifth one carries trait 23 for this nation.
        Assert.Equal("23", Child(screen, "TraitButtons/Trait5").GetComponent<TraitButton>()!.traitName);
    }

    [Theory]
    [InlineData("99")]
    [InlineData("")]
    [InlineData("abc")]
    public void ASelectedTraitTheNationLacksShowsTheFirstTraitAndThePurchaseBuysTheShownOne(string selected)
    {
        var screen = Screen(out _, out var preview);
        Select(screen, selected);
        Assert.Equal("1", preview.shownTrait);

        // The selection still holds the unknown name; the purchase goes by the trait on show.
        preview.TryBuy();

        Assert.Equal(new[] { "purchasetrait" }, Commands);
        // The level in the delta is an increment: it says 1 while the saved level goes from 2 to
        // 3.
        Assert.Equal("{\"traitPoint\":-3,\"trait\":{\"1.lvl\":1}}", Delta(0));
        Assert.Equal(3, m_Save.FindOrCreate(1).lvl);
    }
}
