/*
 * Checks how LocationDaylightHandler turns a clock time into day or night for each location, and
 * how LocationDaylightEnabler fades a card between its two looks. Handler and Card build the
 * components from in-memory data on inactive objects and then activate them. Two times run
 * separately: m_Clock is the time of day and moves only when a test sets it, while m_Host steps
 * the frames that drive the recheck timer and the fades. The location's m_Daylight value links
 * both halves, as the handler writes it and the card reacts to it.
 */
using Engine;
using Engine.UI;
using Fennick.Configs;
using Fennick.Configs.Containers;
using Fennick.Location;
using Fennick.UI.Elements;
using Game.Tests.Data;
using Game.Tests.Events;
using Game.Tests.UI;
using SOEvents;
using EDaylight = Fennick.Configs.LocationType.EDaylight;

namespace Game.Tests.Menu.Lobby;

public sealed class LocationDaylightTests : IDisposable
{
    /// <summary>
    /// Milliseconds, like the clock. Together with Night this makes a 90 s cycle whose night starts
    /// at phase 60,000.
    /// </summary>
    private const long Day = 60_000;
    private const long Night = 30_000;

    private readonly HeadlessHost m_Host = new();
    /// <summary>
    /// The order here fixes the indexes 0, 1 and 2 used in Handler and the order of the values in
    /// Timing.
    /// </summary>
    private readonly EnumType m_Fields = LobbyKit.Fields("Offset", "DayDuration", "NightDuration");
    private readonly BoolEvent m_Allowed = ConfigAsset.Create<BoolEvent>();
    private readonly SOEvent m_Force = ConfigAsset.Create<SOEvent>();
    private readonly FixedClock m_Clock = FixedClock.Install(0);

    public void Dispose() => m_Host.Reset();

    private MetaObject Timing(string name, long offset, long day, long night) =>
        LobbyKit.Meta(name, m_Fields, LobbyKit.Long(offset), LobbyKit.Long(day), LobbyKit.Long(night));

    private static LocationType Location(string name) => ConfigAsset.Create<LocationType>(name);

    /// <summary>
    /// Fields are set while the object is inactive, because activation makes the handler evaluate
    /// its locations at once, without a frame being stepped. Listeners, the clock and starting
    /// daylight values must therefore be ready before this is called.
    /// </summary>
    private LocationDaylightHandler Handler(MetaObject[] timings, params LocationType[] locations)
    {
        m_Allowed.SetValue(true);
        var meta = ConfigAsset.Create<MetaObjectContainer>();
        meta.m_Data = timings;
        var all = ConfigAsset.Create<CustomConfigAssetContainer>();
        all.m_Data = locations;
        var enums = new LocationDaylightHandler.EnumValues
        {
            m_Offset = LobbyKit.Key(m_Fields, 0), m_DayDuration = LobbyKit.Key(m_Fields, 1), m_NightDuration = LobbyKit.Key(m_Fields, 2),
        };
        var obj = UiKit.Inactive("Daylight");
        var handler = obj.AddComponent<LocationDaylightHandler>()
            .Set("m_ForceRecheck", m_Force).Set("m_AllowedDaylightMechanic", m_Allowed).Set("m_LocationMeta", meta)
            .Set("m_Locations", all).Set("m_Enums", enums).Set("m_DefaultDaylight", EDaylight.Day);
        obj.SetActive(true);
        return handler;
    }

    /// <summary>
    /// The phase is now plus offset, wrapped into 0 to 89,999, and night begins at exactly 60,000.
    /// For example, offset -30,000 at time 0 gives -30,000, which wraps to 60,000 and is night; at
    /// -60,000 it gives -90,000, which wraps to 0 and is day.
    /// </summary>
    [Theory]
    [InlineData(0, 0, EDaylight.Day)]
    [InlineData(0, 59_999, EDaylight.Day)]
    [InlineData(0, 60_000, EDaylight.Night)]
    [InlineData(0, 89_999, EDaylight.Night)]
    [InlineData(0, 90_000, EDaylight.Day)]
    [InlineData(-30_000, 0, EDaylight.Night)]
    [InlineData(-30_000, 30_000, EDaylight.Day)]
    [InlineData(-30_000, 90_000, EDaylight.Night)]
    [InlineData(-30_000, -60_000, EDaylight.Day)]
    [InlineData(15_000, 45_000, EDaylight.Night)]
    public void TheDaylightFollowsTheCycleOfDayNightAndOffset(long offset, long now, EDaylight expected)
    {
        var handler = Handler(new[] { Timing("Farmland", offset, Day, Night) });

        Assert.Equal(expected, handler.CalculateDaylight("Farmland", now));
    }

    [Fact]
    public void ANegativeOffsetKeepsThePhaseInTheCycleDownToMinusOnePeriod()
    {
        const long offset = -45_000, period = Day + Night;
        var handler = Handler(new[] { Timing("Farmland", offset, Day, Night) });

        // Starts where now plus offset is exactly minus one period: -90,000 + 45,000 = -45,000.
        // The step of 997 shares no factor with the period, so each cycle is sampled at different
        // phases.
        for (long now = -period - offset; now < 3 * period; now += 997)
        {
            // C#'s remainder keeps the sign of the dividend, so the period is added and the
            // remainder taken again. At time 0, -45,000 becomes 45,000, which is day.
            long phase = ((now + offset) % period + period) % period;
            Assert.Equal(phase >= Day ? EDaylight.Night : EDaylight.Day, handler.CalculateDaylight("Farmland", now));
        }
    }

    [Fact]
    public void TheHandlerRechecksEveryTenSecondsAndListenersHearOnlyChanges()
    {
        var farmland = Location("Farmland");
        var harbour = Location("Harbour");
        var heard = new List<(string, EDaylight)>();
        farmland.m_Daylight.RegisterListener(d => heard.Add(("Farmland", d)));
        harbour.m_Daylight.RegisterListener(d => heard.Add(("Harbour", d)));
        m_Clock.now = 10_000;
        var handler = Handler(new[] { Timing("Farmland", 0, Day, Night), Timing("Harbour", 55_000, Day, Night) }, farmland, harbour);

        // At 10,000 Farmland is at phase 10,000 and stays day, so nothing is heard from it;
        // Harbour is at 65,000 and turns to night on activation.
        Assert.Equal(new[] { ("Harbour", EDaylight.Night) }, heard);
        handler.RecheckDays();
        handler.RecheckDays();
        Assert.Single(heard);

        // Farmland is now at phase 65,000, night, and Harbour at 120,000 - 90,000 = 30,000, day.
        // Neither is heard after 9.5 s of frames; the further 0.6 s passes the ten-second mark and
        // both changes arrive in the order of the locations.
        m_Clock.now = 65_000;
        m_Host.StepSeconds(9.5f);
        Assert.Single(heard);
        m_Host.StepSeconds(0.6f);
        Assert.Equal(new[] { ("Harbour", EDaylight.Night), ("Farmland", EDaylight.Night), ("Harbour", EDaylight.Day) }, heard);
    }

    [Fact]
    public void SwitchingTheMechanicOffHoldsTheDefaultAtOnceAndAForcedRecheckThenDoesNothing()
    {
        var farmland = Location("Farmland");
        m_Clock.now = 70_000;
        Handler(new[] { Timing("Farmland", 0, Day, Night) }, farmland);
        Assert.Equal(EDaylight.Night, farmland.m_Daylight.value);

        m_Allowed.value = false;
        Assert.Equal(EDaylight.Day, farmland.m_Daylight.value);

        // 150,000 wraps to phase 60,000, which would be night, so staying on day shows that
        // neither the forced recheck nor the timer acts while the mechanic is off.
        m_Clock.now = 150_000;
        m_Force.Raise();
        m_Host.StepSeconds(11f);
        Assert.Equal(EDaylight.Day, farmland.m_Daylight.value);

        // Switching on recalculates immediately from the current clock, without waiting for a
        // frame. At 180,000 the phase is 0, and the forced recheck brings day back just as
        // directly.
        m_Allowed.value = true;
        Assert.Equal(EDaylight.Night, farmland.m_Daylight.value);
        m_Clock.now = 180_000;
        m_Force.Raise();
        Assert.Equal(EDaylight.Day, farmland.m_Daylight.value);
    }

    /// <summary>
    /// The sums are 0, 0 and -5. A period that is not positive cannot be used for wrapping, so the
    /// location is treated as if it had no timings.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(30_000, -30_000)]
    [InlineData(-10, 5)]
    public void ALocationWithoutACycleIsDayWithTheWarningOfOneWithoutTimings(long day, long night)
    {
        var farmland = Location("Farmland");
        // Starting from night makes the fallback visible, since day must then have been written by
        // the handler.
        farmland.m_Daylight.value = EDaylight.Night;
        m_Clock.now = 1_000;
        using var log = Log.Capture();

        var handler = Handler(new[] { Timing("Farmland", 0, day, night) }, farmland);

        Assert.Equal(EDaylight.Day, farmland.m_Daylight.value);
        Assert.Equal(EDaylight.Day, handler.CalculateDaylight("Farmland", 123_456));
        Assert.Contains(log.Errors, l => l.message.Contains("Farmland has a day and night of", StringComparison.Ordinal));
        Assert.True(log.Contains("LocationDaylightHandler::CalculateDaylight received location:Farmland was not found in meta, use default value:Day", LogLevel.Warning));
    }

    [Fact]
    public void ALocationMissingATimingIsLoggedAndKeepsTheDefaultWhileTheOthersRun()
    {
        var farmland = Location("Farmland");
        var harbour = Location("Harbour");
        m_Clock.now = 70_000;
        using var log = Log.Capture();

        // Farmland gets no night duration. At 70,000 a full set of timings would make it night, as
        // it does Harbour, so the differing results show that one bad entry does not stop the
        // rest.
        Handler(new[] { LobbyKit.Meta("Farmland", m_Fields, LobbyKit.Long(0), LobbyKit.Long(Day)), Timing("Harbour", 0, Day, Night) }, farmland, harbour);

        Assert.Equal((EDaylight.Day, EDaylight.Night), (farmland.m_Daylight.value, harbour.m_Daylight.value));
        Assert.Contains(log.Errors, l => l.message.Contains("Farmland lacks one of its three timings", StringComparison.Ordinal));
    }

    /// <summary>
    /// Animator 0 is the day look and 1 the night look, and the enabler depends on that order. Both
    /// share one linear half-second fade, so the one-second steps in the tests let it finish.
    /// </summary>
    private static (LocationDaylightEnabler Card, CanvasGroup DayLook, CanvasGroup NightLook) Card(LocationType location)
    {
        var fade = ConfigAsset.Create<AlphaAnimationData>();
        fade.m_Curve = UiKit.Linear();
        fade.m_Duration = 0.5f;
        fade.m_StartsFinishedBackwards = true;
        var card = UiKit.Inactive("Card", rect: true);
        var looks = new AlphaAnimator[2];
        var groups = new CanvasGroup[2];
        for (int i = 0; i < 2; i++)
        {
            var look = UiKit.RectObject(i == 0 ? "DayLook" : "NightLook", card.transform);
            groups[i] = look.AddComponent<CanvasGroup>();
            looks[i] = look.AddComponent<AlphaAnimator>().Set("m_CanvasGroup", groups[i]).Set("m_AnimationData", fade);
        }
        var enabler = card.AddComponent<LocationDaylightEnabler>().Set("m_LocationType", location).Set("m_Animators", looks);
        card.SetActive(true);
        return (enabler, groups[0], groups[1]);
    }

    /// <summary>
    /// None is tested both as the starting value and as a later change from night, because the
    /// first look and a cross-fade are separate situations.
    /// </summary>
    [Fact]
    public void TheCardCrossFadesItsLooksAndNoneShowsTheDayLook()
    {
        var farmland = Location("Farmland");
        farmland.m_Daylight.value = EDaylight.None;
        var (_, day, night) = Card(farmland);
        m_Host.StepSeconds(1f);
        Assert.Equal((1f, 0f), (day.alpha, night.alpha));

        farmland.m_Daylight.value = EDaylight.Night;
        m_Host.StepSeconds(1f);
        Assert.Equal((0f, 1f), (day.alpha, night.alpha));

        farmland.m_Daylight.value = EDaylight.None;
        m_Host.StepSeconds(1f);
        Assert.Equal((1f, 0f), (day.alpha, night.alpha));
    }

    /// <summary>
    /// With night current, disappearing takes its alpha to 0 and appearing brings back that look
    /// alone. The day look has to stay at 0 throughout, or both would show at once.
    /// </summary>
    [Fact]
    public void AppearAndDisappearFadeOnlyTheCurrentLook()
    {
        var farmland = Location("Farmland");
        farmland.m_Daylight.value = EDaylight.Night;
        var (card, day, night) = Card(farmland);
        m_Host.StepSeconds(1f);

        card.StartDissapearAnimation();
        m_Host.StepSeconds(1f);
        Assert.Equal((0f, 0f), (day.alpha, night.alpha));
        card.StartAppearAnimation();
        m_Host.StepSeconds(1f);
        Assert.Equal((0f, 1f), (day.alpha, night.alpha));
    }
}
