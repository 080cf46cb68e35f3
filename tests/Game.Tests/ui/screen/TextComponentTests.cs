/*
 * Covers components that write into a Text: localized phrases, thousand separators, colour setters
 * and a clipboard copier. The localized tests take their dictionary and language from a content
 * scope and let its host run three frames before reading the first text, while the other tests
 * create their own host. Objects are assembled inactive and then activated, so that components
 * start with their fields and sibling components in place.
 */
using Engine;
using Engine.UI;
using Fennick.Game.UI;
using Fennick.Configs.Language;
using Fennick.UI;
using Fennick.UI.Elements;
using Game.Tests.Data;

namespace Game.Tests.UI.Screen;

public sealed class TextComponentTests
{
    /// <summary>
    /// Sits beside ApplyThousandSeparator on the same object and supplies the pattern put around
    /// the separated number, turning "5 000" into "5 000 pts".
    /// </summary>
    private sealed class PercentFormat : SceneComponent, ITextFormatSource
    {
        public string GetFormat() => "{0} pts";
    }

    private static GameContentScope Scope(out Dictionary dictionary, out LanguageSelection language)
    {
        var scope = new GameContentScope("ui-text");
        dictionary = scope.Asset<Dictionary>("UiText");
        language = scope.Asset<LanguageSelection>("UiLanguage");
        return scope;
    }

    /// <summary>
    /// The optional setup runs before activation, so subclass fields such as parameter channels are
    /// ready when the label enables. The object name "Label" matters too: the expected warnings
    /// below contain it as "GO:Label".
    /// </summary>
    private static T MakeText<T>(Dictionary dictionary, int phrase, out Text text, Action<T>? setup = null) where T : LocalizedText
    {
        var obj = new SceneObject("Label", typeof(RectTransform));
        obj.SetActive(false);
        text = obj.AddComponent<Text>();
        var localized = obj.AddComponent<T>();
        localized.m_Dictionary = dictionary;
        localized.m_PhraseID = phrase;
        setup?.Invoke(localized);
        obj.SetActive(true);
        return localized;
    }

    [Fact]
    public void ALanguageChangeRewritesEnabledTextsAndDisabledOnesOnEnable()
    {
        using var scope = Scope(out var dictionary, out var language);
        MakeText<LocalizedText>(dictionary, 0, out var shown);
        var hidden = MakeText<LocalizedText>(dictionary, 0, out var hiddenText);
        scope.host.StepFrames(3);
        Assert.Equal("Squads", shown.text);
        // An inactive label must miss the language change and keep its old text, then catch up
        // during activation itself: no frame is stepped before the last assertion.
        hidden.sceneObject.SetActive(false);

        language.value = (int)LanguageSelection.Languages.Russian;
        scope.host.StepFrames(3);
        Assert.Equal("Отряды", shown.text);
        Assert.Equal("Squads", hiddenText.text);
        hidden.sceneObject.SetActive(true);
        Assert.Equal("Отряды", hiddenText.text);
    }

    [Fact]
    public void TooFewParameterChannelsShowTheWarningTextOncePerRefresh()
    {
        using var scope = Scope(out var dictionary, out _);
        var first = ConfigAsset.Create<SOEvents.IntEvent>();
        first.value = 3;
        var second = ConfigAsset.Create<SOEvents.IntEvent>();
        second.value = 10;
        // Phrase 1 is "{0} of {1}" and needs two values, but only one channel is given, so the
        // label shows the warning text.
        var label = MakeText<LocalizedTextEvent>(dictionary, 1, out var text, t => t.m_ValueParameters = new SOEvents.SOEvent[] { first });
        using var log = Log.Capture();
        scope.host.StepFrames(3);
        Assert.Equal("Incorrect param count", text.text);
        // Assert.Single demands exactly one such line over the three frames, so the warning must
        // not repeat every frame.
        Assert.Single(log.Lines, l => l.message.Contains("LocalizedTextEvent:: incorrect param count according to format. GO:Label, phrase:{0} of {1}"));

        // The channels are swapped while the label is inactive, so enabling it subscribes to both.
        // After that, a change to either source shows without a frame: setting first to 4 gives "4
        // of 10" at once.
        label.sceneObject.SetActive(false);
        label.m_ValueParameters = new SOEvents.SOEvent[] { first, second };
        label.sceneObject.SetActive(true);
        Assert.Equal("3 of 10", text.text);
        first.value = 4;
        Assert.Equal("4 of 10", text.text);
    }

    [Fact]
    public void ValuedTextFormatsTheGivenArguments()
    {
        using var scope = Scope(out var dictionary, out _);
        var label = MakeText<LocalizedTextValued>(dictionary, 2, out var text);
        scope.host.StepFrames(3);
        // Capture starts after the label has already failed once for lack of arguments, so the
        // warning asserted at the end comes from the later call with an empty array.
        using var log = Log.Capture();
        Assert.Equal("Incorrect param count", text.text);
        label.SetValue(new object[] { 250 });
        Assert.Equal("Reward: 250", text.text);
        label.SetValue(System.Array.Empty<object>());
        Assert.True(log.Contains("LocalizedTextValued:: incorrect param count according to format. GO:Label, phrase:Reward: {0}", LogLevel.Warning));
    }

    /// <summary>
    /// Formatting happens during ForceMeshUpdate, not when the text is assigned. An update on text
    /// that is already formatted must leave it alone, while assigning "5000" again must be
    /// formatted again even though the raw value equals the previous one.
    /// </summary>
    [Theory]
    [InlineData(false, "5 000")]
    [InlineData(true, "5 000 pts")]
    public void ThousandSeparatorFormatsEachNewRawText(bool withFormat, string expected)
    {
        var host = new HeadlessHost();
        var obj = new SceneObject("Amount", typeof(RectTransform));
        obj.SetActive(false);
        var text = obj.AddComponent<Text>();
        if (withFormat)
            obj.AddComponent<PercentFormat>();
        obj.AddComponent<ApplyThousandSeparator>();
        obj.SetActive(true);

        text.text = "5000";
        text.ForceMeshUpdate();
        Assert.Equal(expected, text.text);
        text.ForceMeshUpdate();
        Assert.Equal(expected, text.text);
        text.text = "5000";
        text.ForceMeshUpdate();
        Assert.Equal(expected, text.text);
        host.Reset();
    }

    [Fact]
    public void ColourSetterAndClipboard()
    {
        var host = new HeadlessHost();
        // The clipboard is static state shared across tests, so its text and writer are cleared
        // here and again at the end.
        Platform.Clipboard.Reset();
        var obj = new SceneObject("Coloured", typeof(RectTransform));
        obj.SetActive(false);
        var text = obj.AddComponent<Text>();
        var original = text.color;
        obj.AddComponent<TextColorSetter>();
        obj.SetActive(true);
        Assert.Equal(original, text.color); // no colour asset: unchanged

        var colour = ConfigAsset.Create<Fennick.Configs.ColorVariable>();
        colour.m_Value = new Color(1f, 0f, 0f, 1f);
        var other = new SceneObject("Red", typeof(RectTransform));
        other.SetActive(false);
        var red = other.AddComponent<Text>();
        // The colour asset is assigned before activation, when the setter applies it to the Text
        // beside it.
        other.AddComponent<TMPTextColorSetter>().m_Color = colour;
        other.SetActive(true);
        Assert.Equal(colour.m_Value, red.color);

        var channel = ConfigAsset.Create<SOEvents.StringEvent>();
        var copied = new List<string>();
        // The writer hook receives each copied string. One channel value must reach both the
        // stored clipboard text and the writer, and the writer exactly once.
        Platform.Clipboard.writer = copied.Add;
        var copier = new SceneObject("Copy2");
        copier.SetActive(false);
        copier.AddComponent<CopyToClipboard>().m_Clipboard = channel;
        copier.SetActive(true);
        channel.value = "PLAYER-42";
        Assert.Equal("PLAYER-42", Platform.Clipboard.text);
        Assert.Equal(new[] { "PLAYER-42" }, copied);
        Platform.Clipboard.Reset();
        host.Reset();
    }
}
