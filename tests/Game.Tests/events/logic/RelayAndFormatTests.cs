/*
 * Checks the components that turn spans and timestamps into text and those that relay, delay or
 * limit event raises. A test wires components to in-memory assets, mostly through LogicRig, then
 * writes a channel or raises an input and reads the text or the raise count. Frames pass when a
 * test steps the host, so counts taken before and after a step show when a raise happens. xUnit
 * builds a new instance per case: the constructor pins the culture, and Dispose restores it and
 * resets the host.
 */
using System.Globalization;
using Engine;
using Engine.UI;
using Fennick;
using Fennick.Configs;
using Fennick.Configs.Language;
using Fennick.PhysicsSystem;
using SOEvents;
using static Game.Tests.Events.Logic.LogicRig;

namespace Game.Tests.Events.Logic;

public class RelayAndFormatTests : IDisposable
{
    private readonly HeadlessHost m_Host = new();
    private readonly CultureInfo m_Culture = CultureInfo.CurrentCulture;

    /// <summary>
    /// Keeps culture-dependent formatting the same on machines with other regional settings.
    /// </summary>
    public RelayAndFormatTests() => CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;

    public void Dispose()
    {
        CultureInfo.CurrentCulture = m_Culture;
        m_Host.Reset();
    }

    private static TimeFormat Units()
    {
        var dictionary = ConfigAsset.Create<Dictionary>("Units");
        var table = ConfigAsset.Create<LanguageDictionary>();
        table.m_aPhrases = new[] { "d", "h", "m", "s", "ms" };
        // The current table is private, so reflection injects it without a language load. If the
        // field is renamed, GetField returns null and the tests that use Units throw.
        typeof(Dictionary).GetField("m_CurrentDictionary", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!.SetValue(dictionary, table);
        // Phrase i points at table entry i, so the table must stay ordered from days down to
        // milliseconds.
        var phrases = Enumerable.Range(0, 5).Select(i =>
        {
            var v = ConfigAsset.Create<PhraseIdVariable>();
            v.m_Value = new PhraseId(dictionary, i);
            return v;
        }).ToArray();
        var format = new SceneObject("time").AddComponent<TimeFormat>();
        format.m_Phrases = phrases;
        format.m_Delimiter = " ";
        return format;
    }

    /// <summary>
    /// 90,061,000 ms is 1 day, 1 hour, 1 minute and 1 second, and the last two are dropped. A
    /// second unit of zero is left out, so 3,600,500 ms gives 01h, and a span under one second
    /// gives no text.
    /// </summary>
    [Theory]
    [InlineData(90_061_000L, "01d 01h")]
    [InlineData(86_400_000L, "01d")]
    [InlineData(7_200_000L, "02h")]
    [InlineData(3_660_000L, "01h 01m")]
    [InlineData(3_600_500L, "01h")]
    [InlineData(59_000L, "59s")]
    [InlineData(999L, "")]
    [InlineData(0L, "")]
    [InlineData(-5_000L, "-05s")]
    public void TheTimeTextShowsTheTwoLargestUnits(long span, string text)
    {
        Assert.Equal(text, Units().GetTimeString(span));
    }

    [Fact]
    public void TheTimeFormatKeepsTheFlagsOfItsLastText()
    {
        var format = Units();
        format.GetTimeString(3_660_000L);
        Assert.Equal(TimeFormat.EFormatType.Hours | TimeFormat.EFormatType.Minutes, format.formatType);
        // No days are shown, so hours take placeholder 0 and minutes 1: the numbers follow
        // position, not unit.
        Assert.Equal("{0:00}h {1:00}m", format.GetFormat());
    }

    [Fact]
    public void ATimestampDisplayWithADateFormatShowsThePlainNumber()
    {
        var value = Channel<LongEvent, long>(1_700_000_000_000L);
        var owner = new SceneObject("When");
        owner.SetActive(false);
        var text = owner.AddComponent<Text>();
        var date = owner.AddComponent<DateFormat>();
        date.m_LanguageSettings = ConfigAsset.Create<LanguageSelection>();
        // Initialize is called by hand while the object is still inactive, once the text and the
        // format are in place beside the display.
        owner.AddComponent<TimestampDisplay>().Set("m_Event", value).Initialize();
        owner.SetActive(true);
        Assert.Equal("1700000000000", text.text);

        var other = new SceneObject("Day");
        other.SetActive(false);
        var dayText = other.AddComponent<Text>();
        var dayFormat = other.AddComponent<DateFormat>();
        dayFormat.m_LanguageSettings = date.m_LanguageSettings;
        other.AddComponent<DateDisplay>().Set("m_Event", value).Initialize();
        other.SetActive(true);
        // The expected day depends on the machine's time zone: the instant is 22:13 UTC, so a zone
        // two hours ahead already shows the next day.
        Assert.Equal(DateTimeOffset.FromUnixTimeMilliseconds(1_700_000_000_000L).ToLocalTime().ToString("yyyy-MM-dd", CultureInfo.GetCultureInfo("en-US")), dayText.text);
    }

    [Fact]
    public void TheCollectorRaisesOncePerFrameWhenScheduled()
    {
        var inputs = new[] { ConfigAsset.Create<SOEvent>(), ConfigAsset.Create<SOEvent>(), ConfigAsset.Create<SOEvent>() };
        var output = ConfigAsset.Create<SOEvent>();
        var raises = new Raises(output);
        Make<EventCollector>(("m_SingleOutput", output), ("m_MultipleInput", inputs), ("m_ScheduleForUpdate", true));
        foreach (var input in inputs)
            input.Raise();
        // Nothing comes out during the raises; the step merges the three into one, and the second
        // step adds none because no new input arrived.
        Assert.Equal(0, raises.count);
        m_Host.Step();
        Assert.Equal(1, raises.count);
        m_Host.Step();
        Assert.Equal(1, raises.count);
    }

    [Fact]
    public void RaiseInNextFrameRaisesOncePerInputAtTheEndOfTheFrame()
    {
        var input = ConfigAsset.Create<SOEvent>();
        var output = ConfigAsset.Create<SOEvent>();
        var raises = new Raises(output);
        Make<RaiseInNextFrame>(("m_ReactToEvent", input), ("m_EventToRaise", output));
        input.Raise();
        input.Raise();
        // Unlike the scheduled collector, this relay does not merge: two pending inputs come out
        // as two raises.
        Assert.Equal(0, raises.count);
        m_Host.Step();
        Assert.Equal(2, raises.count);
    }

    [Fact]
    public void TheSingleUpdateRunsInItsFrameThenGoes()
    {
        var fired = ConfigAsset.Create<SOEvent>();
        var frames = new List<int>();
        int frame = 0;
        // The lambda captures the variable itself, so it records the frame number current when the
        // raise happens.
        fired.Register(() => frames.Add(frame));
        var list = new ResponseList();
        list.AddListener(fired.Raise);
        var single = Make<OnUpdateSingleEvent>(("m_Callback", list), ("m_SkipCount", 2));
        for (frame = 1; frame <= 6; frame++)
            m_Host.Step();
        // With a skip count of 2 the callback runs in the fourth step and not again. The component
        // then converts to false, as a destroyed one does.
        Assert.Equal(new[] { 4 }, frames);
        Assert.False(single);
    }

    [Fact]
    public void AOnceOnlyContactFiresForTheFirstMatchOnly()
    {
        var response = ConfigAsset.Create<SOEvent>();
        var raises = new Raises(response);
        var contact = Make<OnColliderEnterEvent>(("m_Tag", "Player"), ("m_TriggerOnce", true), ("m_Response", response));
        var stranger = new SceneObject("rock") { tag = "Untagged" };
        var player = new SceneObject("player") { tag = "Player" };
        // A contact with the wrong tag must not use up the single trigger, or the player that
        // follows would be missed.
        contact.OnCollisionEnter(stranger);
        Assert.Equal(0, raises.count);
        contact.OnCollisionEnter(player);
        contact.OnCollisionEnter(player);
        Assert.Equal(1, raises.count);
    }
}
