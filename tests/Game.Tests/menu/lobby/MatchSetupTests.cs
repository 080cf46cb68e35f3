/*
 * Tests the lobby's match choice without a backend: ActiveMatchDisplay, which moves pending values
 * to current ones on confirming, and MatchModeLimiter, which shows the modes a match type allows.
 * The tests set the current values first, activate the component through a helper, then write
 * pending values and raise the confirm or reset event. Sent locations are caught by replacing a
 * static delegate, and the stored type and mode are read from StoredSettings. Both components work
 * on the same pending events and the same container of match types.
 */
using Engine;
using Fennick.Configs;
using Fennick.Configs.Containers;
using Fennick.UI.Elements;
using Fennick.UI.MainMenu;
using Game.Tests.Events;
using Game.Tests.UI;
using SOEvents;
using EDaylight = Fennick.Configs.LocationType.EDaylight;
using MatchType = Fennick.Configs.MatchType;

namespace Game.Tests.Menu.Lobby;

/// <summary>The lobby's match choice: pending and current values, the stored type and mode, the squad rule and "setlocation".</summary>
public sealed class MatchSetupTests : IDisposable
{
    private readonly HeadlessHost m_Host = new();
    private readonly List<string> m_SentLocations = new();
    private readonly MatchType m_Deathmatch = ConfigAsset.Create<MatchType>("DeathmatchMatch");
    private readonly MatchType m_Squads = ConfigAsset.Create<MatchType>("SquadsMatch");
    private readonly MatchType m_Duel = ConfigAsset.Create<MatchType>("DuelMatch");
    private readonly ModeType m_Casual = ConfigAsset.Create<ModeType>("CasualMode");
    private readonly ModeType m_Rating = ConfigAsset.Create<ModeType>("RatingMode");
    private readonly ModeType m_Practice = ConfigAsset.Create<ModeType>("PracticeMode");
    private readonly LocationType m_Farmland = ConfigAsset.Create<LocationType>("Farmland");
    private readonly LocationType m_Tutorial = ConfigAsset.Create<LocationType>("Tutorial");
    private readonly CustomConfigAssetEvent m_CurrentType = ConfigAsset.Create<CustomConfigAssetEvent>("CurrentMatchType");
    private readonly CustomConfigAssetEvent m_PendingType = ConfigAsset.Create<CustomConfigAssetEvent>("PendingMatchType");
    private readonly CustomConfigAssetEvent m_CurrentMode = ConfigAsset.Create<CustomConfigAssetEvent>("CurrentMatchMode");
    private readonly CustomConfigAssetEvent m_PendingMode = ConfigAsset.Create<CustomConfigAssetEvent>("PendingMatchMode");
    private readonly CustomConfigAssetEvent m_CurrentLocation = ConfigAsset.Create<CustomConfigAssetEvent>("SelectedLocation");
    private readonly CustomConfigAssetEvent m_PendingLocation = ConfigAsset.Create<CustomConfigAssetEvent>("PendingLocation");
    private readonly StringEvent m_LocationText = ConfigAsset.Create<StringEvent>("ActiveLocationType");
    private readonly BoolEvent m_InSquad = ConfigAsset.Create<BoolEvent>("InSquad");
    private readonly SOEvent m_NotInSquad = ConfigAsset.Create<SOEvent>("OpenNotInSquad");
    private readonly SOEvent m_Confirm = ConfigAsset.Create<SOEvent>("ConfirmLocation");
    private readonly SOEvent m_Cancel = ConfigAsset.Create<SOEvent>("CancelLocation");
    private readonly SOEvent m_Reset = ConfigAsset.Create<SOEvent>("ResetProgress");
    private readonly MatchTypeContainer m_Types = ConfigAsset.Create<MatchTypeContainer>("MatchTypes");
    private int m_Notices;

    /// <summary>
    /// Sets up the three kinds of match type the tests need: one with two modes, one with Casual
    /// alone and one that falls back on the defaults. Practice belongs to none of them.
    /// </summary>
    public MatchSetupTests()
    {
        m_Types.m_DefaultModes = new[] { m_Casual, m_Rating };
        m_Types.m_MatchTypeContainer = new[]
        {
            new MatchTypeContainer.MatchData { m_Id = m_Deathmatch, m_Modes = new[] { m_Casual, m_Rating } },
            new MatchTypeContainer.MatchData { m_Id = m_Squads, m_Modes = new[] { m_Casual } },
            // no modes of its own: the defaults apply
            new MatchTypeContainer.MatchData { m_Id = m_Duel },
        };
        m_NotInSquad.Register(() => m_Notices++);
        // Collects the locations in a list instead of sending them. The delegate is static, so
        // Dispose has to put the real sender back.
        ActiveMatchDisplay.s_SendLocation = m_SentLocations.Add;
    }

    public void Dispose()
    {
        ActiveMatchDisplay.s_SendLocation = Fennick.Backend.VarnexSetLocation.Send;
        m_Host.Reset();
    }

    /// <summary>
    /// Activates the display over the shared events. The current values and the stored settings
    /// must be set before the call, because the stored choice is restored during it.
    /// </summary>
    private ActiveMatchDisplay Display()
    {
        var modes = ConfigAsset.Create<MatchModeContainer>("MatchModes");
        modes.m_MatchModeContainer = new[] { m_Casual, m_Rating, m_Practice }.Select(m => new MatchModeContainer.ModeData { m_Id = m }).ToArray();
        var locations = ConfigAsset.Create<LocationDataContainer>("Locations");
        // Farmland alone has location data; its type text "Forest" is what the daylight test
        // expects.
        locations.m_LocationDataContainer = new[] { new LocationDataContainer.LocationData { m_Id = m_Farmland, m_Type = "Forest" } };
        var root = UiKit.Inactive("MatchButton");
        var display = root.AddComponent<ActiveMatchDisplay>().Set("m_CurrentLocation", m_CurrentLocation).Set("m_CurrentMatchMode", m_CurrentMode)
            .Set("m_PendingMatchMode", m_PendingMode).Set("m_CurrentMatchType", m_CurrentType).Set("m_PendingMatchType", m_PendingType)
            .Set("m_PendingLocationEvent", m_PendingLocation).Set("m_ActiveLocationType", m_LocationText).Set("m_LocationData", locations)
            .Set("m_MatchModeData", modes).Set("m_MatchTypeData", m_Types).Set("m_InSquad", m_InSquad).Set("m_SquadMatch", m_Squads)
            .Set("m_OpenNotInSquadPopup", m_NotInSquad).Set("m_ResetProgress", m_Reset).Set("m_OnConfirmLocation", m_Confirm)
            .Set("m_OnCancelLocation", m_Cancel);
        root.SetActive(true);
        m_Host.Step();
        return display;
    }

    private void Current(MatchType type, ModeType mode, LocationType location)
    {
        m_CurrentType.value = type;
        m_CurrentMode.value = mode;
        m_CurrentLocation.value = location;
    }

    /// <summary>
    /// Writes the values as the selection screen's choice, which takes effect on the confirm event
    /// and not before.
    /// </summary>
    private void Pending(MatchType type, ModeType mode, LocationType location)
    {
        m_PendingType.value = type;
        m_PendingMode.value = mode;
        m_PendingLocation.value = location;
    }

    [Fact]
    public void ASquadMatchWhileNotInASquadTakesThePendingChoiceBackRaisesTheNoticeAndStoresNothing()
    {
        Current(m_Deathmatch, m_Casual, m_Farmland);
        Display();
        // m_InSquad was never set and is false, so the squad type cannot be confirmed. The mode
        // and location differ from the current ones too, to show that the whole choice is taken
        // back and not the type alone.
        Pending(m_Squads, m_Rating, m_Tutorial);

        m_Confirm.Raise();

        Assert.Equal(new CustomConfigAsset[] { m_Deathmatch, m_Casual, m_Farmland }, new[] { m_PendingType.value, m_PendingMode.value, m_PendingLocation.value });
        Assert.Equal(1, m_Notices);
        Assert.False(StoredSettings.HasKey(ActiveMatchDisplay.s_MatchTypeKey) || StoredSettings.HasKey(ActiveMatchDisplay.s_MatchModeKey));
        Assert.Empty(m_SentLocations);
    }

    [Fact]
    public void ConfirmingMakesTheChoiceCurrentStoresTypeAndModeAndSendsTheLocationButNotTheTutorial()
    {
        Current(m_Deathmatch, m_Casual, m_Farmland);
        Display();
        // Duel lists no modes, so Rating is allowed for it through the default modes.
        Pending(m_Duel, m_Rating, m_Tutorial);

        m_Confirm.Raise();

        Assert.Equal(new CustomConfigAsset[] { m_Duel, m_Rating, m_Tutorial }, new[] { m_CurrentType.value, m_CurrentMode.value, m_CurrentLocation.value });
        Assert.Equal(("DuelMatch", "RatingMode"), (StoredSettings.GetString("matchtype"), StoredSettings.GetString("matchmode")));
        // The tutorial becomes the current location, but it is not sent to the backend.
        Assert.Empty(m_SentLocations);

        // The same confirm with Farmland does send, so the empty list above comes from the
        // tutorial and not from a missing connection.
        m_PendingLocation.value = m_Farmland;
        m_Confirm.Raise();
        Assert.Equal(new[] { "Farmland" }, m_SentLocations);

        m_Reset.Raise();
        Assert.False(StoredSettings.HasKey("matchtype") || StoredSettings.HasKey("matchmode"));
    }

    [Theory]
    [InlineData("DuelMatch", "RatingMode", false, "DuelMatch", "RatingMode")]
    [InlineData("SquadsMatch", "RatingMode", false, "DeathmatchMatch", "RatingMode")]
    [InlineData("SquadsMatch", "RatingMode", true, "SquadsMatch", "RatingMode")]
    // stored settings are outside input: unknown names are left alone
    [InlineData("NoSuchMatch", "NoSuchMode", false, "DeathmatchMatch", "CasualMode")]
    public void TheStoredChoiceIsRestoredAtStart(string type, string mode, bool inSquad, string expectedType, string expectedMode)
    {
        // Stored before Display, since the choice is read while the component starts.
        StoredSettings.SetString("matchtype", type);
        StoredSettings.SetString("matchmode", mode);
        m_InSquad.value = inSquad;
        Current(m_Deathmatch, m_Casual, m_Farmland);
        using var log = Log.Capture();

        Display();

        Assert.Equal((expectedType, expectedMode), (m_CurrentType.value.name, m_CurrentMode.value.name));
        // In the last row neither the type nor the mode is known, so two warnings are expected;
        // the known names give none.
        Assert.Equal(type == "NoSuchMatch" ? 2 : 0, log.Lines.Count(l => l.level == LogLevel.Warning && l.message.Contains("is not a match", StringComparison.Ordinal)));
    }

    [Theory]
    [InlineData(EDaylight.Day, "Forest")]
    [InlineData(EDaylight.Night, "Forest_Night")]
    // None is a legal daylight and reads as Day
    [InlineData(EDaylight.None, "Forest")]
    public void TheLocationTextIsTheTypeTextWithTheDaylight(EDaylight daylight, string expected)
    {
        // Starts from Day so that the text follows from the later change of daylight and not from
        // the first calculation alone.
        m_Farmland.m_Daylight.value = EDaylight.Day;
        Current(m_Deathmatch, m_Casual, m_Farmland);
        Display();

        m_Farmland.m_Daylight.value = daylight;

        Assert.Equal(expected, m_LocationText.value);
    }

    [Fact]
    public void AValueOfAnotherKindIsWarnedAboutAndHidesTheTypeBackground()
    {
        Current(m_Deathmatch, m_Casual, m_Farmland);
        var display = Display();
        var background = UiKit.RectObject("Background");
        // Attached after the start, so the background is still shown when the wrong value arrives.
        display.Set("m_MatchTypeBackground", background);
        using var log = Log.Capture();

        // The event accepts any config asset, so a mode can end up where a match type is expected.
        // The display has to notice this by itself, warn and hide the background rather than
        // throw.
        m_CurrentType.value = m_Casual;

        Assert.False(background.activeSelf);
        Assert.True(log.Contains("Received CSO cannot be converted to MatchType", LogLevel.Warning));
    }

    /// <summary>
    /// Builds one selector per mode in the order Casual, Rating, Practice, which is the order of
    /// the expected arrays. The selectors and the limiter share m_PendingMode, so a mode chosen by
    /// the limiter arrives in the same event as a click.
    /// </summary>
    private (MatchModeLimiter, Selector[]) Limiter()
    {
        var root = UiKit.Inactive("Modes");
        var selectors = new[] { m_Casual, m_Rating, m_Practice }.Select(mode =>
        {
            var child = UiKit.RectObject(mode.name, root.transform);
            return child.AddComponent<Selector>().Set("m_SelectorSOEvent", m_PendingMode).Set("m_SelectorId", mode);
        }).ToArray();
        var limiter = root.AddComponent<MatchModeLimiter>().Set("m_MatchTypeEvent", m_PendingType).Set("m_TypesContainer", m_Types)
            .Set("m_Selectors", selectors).Set("m_ActiveMode", m_PendingMode);
        root.SetActive(true);
        m_Host.Step();
        return (limiter, selectors);
    }

    [Fact]
    public void OnlyTheAllowedModesShowAndAModeNoLongerAllowedMovesToTheFirstShownOne()
    {
        var (_, selectors) = Limiter();
        m_PendingMode.value = m_Rating;

        // Squads allows Casual alone. Rating is pending and no longer shown, so the limiter moves
        // the choice to the first selector still visible.
        m_PendingType.value = m_Squads;
        Assert.Equal(new[] { true, false, false }, selectors.Select(s => s.sceneObject.activeSelf));
        Assert.Same(m_Casual, m_PendingMode.value);

        // a type without modes of its own takes the defaults; the current mode stays allowed, so nothing is selected
        m_PendingMode.value = m_Rating;
        // Counting begins after Rating was written, so a count of 0 means that the limiter did not
        // select anything, not even the same mode again.
        int writes = 0;
        m_PendingMode.Register(() => writes++);
        m_PendingType.value = m_Duel;
        // Duel takes the defaults Casual and Rating, and Practice stays hidden because it is not
        // among them.
        Assert.Equal(new[] { true, true, false }, selectors.Select(s => s.sceneObject.activeSelf));
        Assert.Same(m_Rating, m_PendingMode.value);
        Assert.Equal(0, writes);
    }
}
