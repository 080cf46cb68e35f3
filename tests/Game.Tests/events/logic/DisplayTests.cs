/*
 * Checks the components that show channel values on Text and Image, alone or together with a
 * format component on the same object. Objects are built inactive, given their channels and
 * formats, and only then activated, because a display renders when it is enabled and needs its
 * parts by then. The text displays are also initialized before that. Afterwards raises on the
 * channels drive the display, and the tests read the text, colour or sprite. Numbers are formatted
 * with the current culture, so tests that depend on it set it first, and Dispose restores it.
 */
using System.Globalization;
using Engine;
using Engine.UI;
using Fennick.Configs;
using SOEvents;
using SOEvents.UI;
using static Game.Tests.Events.Logic.LogicRig;

namespace Game.Tests.Events.Logic;

public class DisplayTests : IDisposable
{
    private readonly HeadlessHost m_Host = new();
    private readonly CultureInfo m_Culture = CultureInfo.CurrentCulture;

    public void Dispose()
    {
        CultureInfo.CurrentCulture = m_Culture;
        m_Host.Reset();
    }

    /// <summary>
    /// Builds an active display named Score, the name that ends up in the warnings. A null format
    /// adds no format component at all, which is a different case from an empty format. The text
    /// starts as "before", so a render that fails can be recognised by that word staying.
    /// </summary>
    private static (Text text, IntEventDisplay display) Display(IntEvent channel, string? format, string culture = "en-US")
    {
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(culture);
        var owner = new SceneObject("Score");
        owner.SetActive(false);
        var text = owner.AddComponent<Text>();
        text.text = "before";
        if (format is not null)
            owner.AddComponent<StringFormat>().m_Format = format;
        var display = owner.AddComponent<IntEventDisplay>().Set("m_Event", channel);
        display.Initialize();
        owner.SetActive(true);
        return (text, display);
    }

    /// <summary>
    /// Without a format the plain number is shown. Doubled braces are escapes, so {{{0}}} is a
    /// literal brace, the value and a literal brace. The group separator follows the culture: a
    /// comma in en-US, a dot in de-DE.
    /// </summary>
    [Theory]
    [InlineData(null, "en-US", "1500")]
    [InlineData("x{0}", "en-US", "x1500")]
    [InlineData("{0:N0}", "en-US", "1,500")]
    [InlineData("{0:N0}", "de-DE", "1.500")]
    [InlineData("{{{0}}}", "en-US", "{1500}")]
    public void AnIntDisplayShowsTheValueThroughItsFormat(string? format, string culture, string shown)
    {
        var (text, _) = Display(Channel<IntEvent, int>(1500), format, culture);
        Assert.Equal(shown, text.text);
    }

    /// <summary>
    /// The first format asks for a second argument that a single display does not have, and the
    /// other two never close the brace; string.Format throws for all three.
    /// </summary>
    [Theory]
    [InlineData("{1}")]
    [InlineData("{0")]
    [InlineData("{0:N0")]
    public void ABrokenFormatKeepsTheTextAndWarnsOncePerRaise(string format)
    {
        var channel = Channel<IntEvent, int>(3);
        using var log = Log.Capture();
        var (text, _) = Display(channel, format);
        channel.value = 4;
        channel.value = 4;
        Assert.Equal("before", text.text);
        // One warning from enabling and one from each of the two raises. The repeated 4 counts
        // too, since nothing was ever rendered for it.
        Assert.Equal(3, log.Lines.Count(l => l.message == "EventDisplay::IncorrectFormat:Score"));
    }

    [Fact]
    public void ASpriteDisplayPlacedWithoutItsImageReferenceShowsOnItsOwnImage()
    {
        // as the board's own-row crest is placed in its prefab
        var sprite = Sprite.Create(new Texture2D(2, 2));
        var owner = new SceneObject("Own");
        owner.SetActive(false);
        var image = owner.AddComponent<Image>();
        // Only the channel is set; the display has to find the Image on its own object.
        owner.AddComponent<SpriteEventDisplay>().Set("m_Event", Channel<SOEvents.SpriteEvent, Sprite>(sprite));
        owner.SetActive(true);
        Assert.Same(sprite, image.sprite);
    }

    /// <summary>
    /// A format component whose GetFormat throws a chosen exception. It never announces a change,
    /// so registering does nothing, and its failures come only from renders started by enabling or
    /// by a channel.
    /// </summary>
    private sealed class FailingFormat : BaseFormat
    {
        public Exception m_Failure = new InvalidOperationException();

        public override string GetFormat() => throw m_Failure;

        public override void Register(Action callback) { }

        public override void Unregister(Action callback) { }
    }

    /// <summary>
    /// None of these is a FormatException, so a display that caught only that type would let them
    /// through to whoever set the channel.
    /// </summary>
    public static TheoryData<Exception> FormatComponentFailures => new()
    {
        new InvalidOperationException("not ready"),
        new ArgumentOutOfRangeException("index"),
        new KeyNotFoundException(),
    };

    [Theory]
    [MemberData(nameof(FormatComponentFailures))]
    public void AFailingFormatComponentKeepsTheTextAndNeverReachesTheRaiser(Exception failure)
    {
        var single = Channel<IntEvent, int>(3);
        var owner = new SceneObject("Failing");
        owner.SetActive(false);
        var text = owner.AddComponent<Text>();
        text.text = "before";
        owner.AddComponent<FailingFormat>().m_Failure = failure;
        owner.AddComponent<IntEventDisplay>().Set("m_Event", single).Initialize();
        // A second display on the same object shares the Text and the failing format, which covers
        // the single and the multiple kind in one run.
        var multiple = owner.AddComponent<IntMultipleEventDisplay>();
        multiple.events = new[] { Channel<IntEvent, int>(1) };
        multiple.Initialize();
        using var log = Log.Capture();

        owner.SetActive(true);
        single.value = 4;
        multiple.events[0].value = 2;

        Assert.Equal("before", text.text);
        // Two displays warn once each on enabling, and each channel raise adds one more: 2 + 2 =
        // 4.
        Assert.Equal(4, log.Lines.Count(l => l.message == "EventDisplay::IncorrectFormat:Failing"));
    }

    [Fact]
    public void ARepeatedValueLeavesTheTextButAChangedFormatRendersAgain()
    {
        var value = ConfigAsset.Create<FloatEvent>();
        value.value = 2f;
        var owner = new SceneObject("Speed");
        owner.SetActive(false);
        var text = owner.AddComponent<Text>();
        // The format and the display read the same channel, so a single raise can change both the
        // pattern and the value.
        owner.AddComponent<DecimalNumberFormat>().Set("m_Value", value);
        var display = owner.AddComponent<FloatEventDisplay>().Set("m_Event", value);
        display.Initialize();
        // Set before activation, because the first render happens there and "2.5" needs a dot.
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        owner.SetActive(true);
        Assert.Equal("2", text.text);

        var first = text.text;
        value.value = 2f;
        // Compares references, not characters: rendering again would normally give a new string
        // with equal content and fail here.
        Assert.Same(first, text.text);
        // The fraction moves the format from {0:F0} to {0:F1}, and the text must be rendered with
        // the new one.
        value.value = 2.5f;
        Assert.Equal("2.5", text.text);

        // a disabled display does not follow its format
        owner.SetActive(false);
        value.value = 3f;
        Assert.Equal("2.5", text.text);
        // Enabling renders the current value, so the change missed while inactive appears now.
        owner.SetActive(true);
        Assert.Equal("3", text.text);
    }

    /// <summary>
    /// Without a format the values are joined with nothing between them. With one, each channel is
    /// its own argument, in array order.
    /// </summary>
    [Theory]
    [InlineData(null, "37")]
    [InlineData("{0}/{1}", "3/7")]
    public void AMultipleDisplayJoinsItsChannels(string? format, string shown)
    {
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        var owner = new SceneObject("Pair");
        owner.SetActive(false);
        var text = owner.AddComponent<Text>();
        if (format is not null)
            owner.AddComponent<StringFormat>().m_Format = format;
        var display = owner.AddComponent<IntMultipleEventDisplay>();
        display.events = new[] { Channel<IntEvent, int>(3), Channel<IntEvent, int>(7) };
        display.Initialize();
        owner.SetActive(true);
        Assert.Equal(shown, text.text);
    }

    [Fact]
    public void PlainChannelsRenderEmpty()
    {
        var owner = new SceneObject("Plain");
        owner.SetActive(false);
        var text = owner.AddComponent<Text>();
        owner.AddComponent<StringFormat>().m_Format = "[{0}]";
        var display = owner.AddComponent<MultipleEventDisplay>();
        // A plain SOEvent carries no value, so {0} is filled with nothing and only the brackets
        // remain.
        display.events = new[] { ConfigAsset.Create<SOEvent>() };
        display.Initialize();
        owner.SetActive(true);
        Assert.Equal("[]", text.text);
    }

    [Fact]
    public void ColourDisplaysApplyTheirColours()
    {
        var flag = Channel<BoolEvent, bool>(false);
        var green = ConfigAsset.Create<ColorVariable>();
        green.m_Value = new Color(0f, 1f, 0f, 1f);
        var red = ConfigAsset.Create<ColorVariable>();
        red.m_Value = new Color(1f, 0f, 0f, 1f);
        var owner = new SceneObject("Flag");
        owner.SetActive(false);
        var text = owner.AddComponent<Text>();
        var image = owner.AddComponent<Image>();
        // The text display takes its colours from ColorVariable assets, while the image display on
        // the next line takes Color values directly; both follow the same flag.
        owner.AddComponent<TextColorBoolDisplay>().Set("m_Event", flag).Set("m_ColorOnTrue", green).Set("m_ColorOnFalse", red);
        owner.AddComponent<ImageColorBoolDisplay>().Set("m_Event", flag).Set("m_ColorOnTrue", Color.White).Set("m_ColorOnFalse", Color.Black);
        owner.SetActive(true);
        Assert.Equal(red.m_Value, text.color);
        Assert.Equal(Color.Black, image.color);

        flag.value = true;
        Assert.Equal(green.m_Value, text.color);
        // Paints over the colour from outside. The next raise repeats true and must still restore
        // green, unlike the number display, which leaves its text alone for a repeated value.
        text.color = Color.Black;
        flag.value = true;
        Assert.Equal(green.m_Value, text.color);
        Assert.Equal(Color.White, image.color);

        var colour = Channel<ColorEvent, Color>(new Color(0.2f, 0.4f, 0.6f, 1f));
        // A separate object, so that this display does not compete with the flag display for the
        // same text colour.
        var tint = new SceneObject("Tint");
        tint.SetActive(false);
        var tinted = tint.AddComponent<Text>();
        tint.AddComponent<ColorEventDisplay>().Set("m_Event", colour).Initialize();
        tint.SetActive(true);
        Assert.Equal(colour.value, tinted.color);
    }
}
