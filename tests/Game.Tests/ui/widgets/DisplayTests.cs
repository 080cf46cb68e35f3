/*
 * Checks the UI components that turn config assets and event channels into text, sprites, active
 * objects or a selected asset. A typical test builds an inactive object, injects private fields by
 * name with Set, activates it, then writes to a channel or calls SetIndex and reads the result.
 * Tests that need text get a loaded dictionary and a language channel from Phrases() and must
 * dispose the returned scope; the others wrap a headless host in HostScope. After a language
 * change the tests step three frames before they read text again.
 */
using System.Globalization;
using Engine;
using Engine.UI;
using Fennick.Configs;
using Fennick.Configs.Containers;
using Fennick.Configs.Language;
using Fennick.UI.Elements;
using Game.Tests.Data;
using Game.Tests.Events;
using SOEvents;

namespace Game.Tests.UI.Widgets;

public class DisplayTests
{
    /// <summary>
    /// The caller takes ownership of the scope and disposes it with using. The dictionary is
    /// checked for readiness here, so a failed load shows up as a setup failure and not as a wrong
    /// text later.
    /// </summary>
    private static (GameContentScope scope, Dictionary phrases, LanguageSelection language) Phrases()
    {
        var scope = new GameContentScope("displays");
        var phrases = scope.Asset<Dictionary>("DisplayPhrases");
        // The phrases are not expected to be ready straight after the asset is fetched; the host
        // has to run some frames first.
        scope.host.StepFrames(3);
        Assert.True(phrases.Ready());
        return (scope, phrases, scope.Asset<LanguageSelection>("DisplayLanguage"));
    }

    /// <summary>
    /// The position in ids becomes the display index, while the number itself is the phrase id.
    /// With ids 1, 2, 3, index 2 therefore shows phrase 3.
    /// </summary>
    private static PhraseIdContainer Container(Dictionary phrases, params int[] ids)
    {
        var container = ConfigAsset.Create<PhraseIdContainer>();
        container.m_Data = ids.Select(id => new PhraseId(phrases, id)).ToArray();
        return container;
    }

    private static IntEvent Int(int value)
    {
        var channel = ConfigAsset.Create<IntEvent>();
        channel.value = value;
        return channel;
    }

    /// <summary>
    /// Covers formatting with two parameter channels. Phrase 0 takes both values, so 3 and 5 give
    /// "3 of 5", and a write to either a parameter or the language has to rebuild the text.
    /// </summary>
    [Fact]
    public void PhrasesAreFormattedWithTheParameterChannelsAndFollowThem()
    {
        var (scope, phrases, language) = Phrases();
        using (scope)
        using (var log = Log.Capture())
        {
            var done = Int(3);
            var total = Int(5);
            // The object stays inactive until its fields are set, because the display reads them
            // when it is enabled.
            var owner = UiKit.Inactive("count", rect: true);
            var text = owner.AddComponent<Text>();
            var display = owner.AddComponent<PhraseContainerIndexDisplay>()
                .Set("m_Phrases", Container(phrases, 0, 4)).Set("m_Parameters", new SOEvent[] { done, total });
            owner.SetActive(true);
            Assert.Equal("3 of 5", text.text);

            // A parameter write is visible at once, without a frame step, unlike the language
            // change below.
            total.value = 6;
            Assert.Equal("3 of 6", text.text);
            language.value = (int)LanguageSelection.Languages.German;
            scope.host.StepFrames(3);
            Assert.Equal("3 von 6", text.text);

            // Index 1 selects phrase id 4, whose format does not match the two parameters. The
            // display then shows a fixed message and logs a warning that names the object,
            // "count", and the phrase.
            display.SetIndex(1);
            Assert.Equal("Incorrect param count", text.text);
            Assert.True(log.Contains("PhraseContainerIndexDisplay:: incorrect param count according to format. GO:count, phrase:{0", LogLevel.Warning));

            owner.SetActive(false);
            done.value = 9;
            Assert.Equal("Incorrect param count", text.text);
        }
    }

    /// <summary>
    /// An index set before activation has to be remembered: the text stays empty until the object
    /// is enabled, then shows entry 2, which is phrase 3, "Hard".
    /// </summary>
    [Fact]
    public void AnIndexGivenWhileInactiveIsShownAtTheNextEnable()
    {
        var (scope, phrases, _) = Phrases();
        using (scope)
        {
            var owner = UiKit.Inactive("label", rect: true);
            var text = owner.AddComponent<Text>();
            var display = owner.AddComponent<PhraseContainerIndexDisplay>().Set("m_Phrases", Container(phrases, 1, 2, 3));
            display.SetIndex(2);
            Assert.Equal(string.Empty, text.text);
            owner.SetActive(true);
            Assert.Equal("Hard", text.text);

            // Here the index comes from a channel. Its current value 1 is picked up on enable,
            // giving phrase 2, "Normal"; writing 0 switches to phrase 1, "Easy", without a call to
            // SetIndex.
            var index = Int(1);
            var chained = UiKit.Inactive("chained", rect: true);
            var chainedText = chained.AddComponent<Text>();
            chained.AddComponent<PhraseContainerIndexDisplay>().Set("m_Phrases", Container(phrases, 1, 2, 3)).Set("m_IndexEvent", index);
            chained.SetActive(true);
            Assert.Equal("Normal", chainedText.text);
            index.value = 0;
            Assert.Equal("Easy", chainedText.text);
        }
    }

    /// <summary>
    /// Guards against listeners piling up on the dictionary. Switching between phrases of one
    /// dictionary must leave the listener count as it was, and the listener that remains must still
    /// react to a language change.
    /// </summary>
    [Fact]
    public void IndexChangesInOneSetKeepOneLanguageListenerThatStillFollowsTheLanguage()
    {
        var (scope, phrases, language) = Phrases();
        using (scope)
        {
            var owner = UiKit.Inactive("line", rect: true);
            var text = owner.AddComponent<Text>();
            var display = owner.AddComponent<PhraseContainerIndexDisplay>().Set("m_Phrases", Container(phrases, 1, 2, 3));
            owner.SetActive(true);
            // Taken while the display is enabled, so the count already includes its own listener.
            // That is why disabling is expected to give before - 1 and enabling again to give
            // before.
            int before = phrases.listenerCount;
            // The indexes run 0, 1, 2, 0, 1, 2, so the loop ends on entry 2, phrase 3, "Hard".
            for (int i = 0; i < 6; i++)
                display.SetIndex(i % 3);
            Assert.Equal(before, phrases.listenerCount);
            Assert.Equal("Hard", text.text);

            language.value = (int)LanguageSelection.Languages.German;
            scope.host.StepFrames(3);
            Assert.Equal("Schwer", text.text);
            owner.SetActive(false);
            Assert.Equal(before - 1, phrases.listenerCount);
            owner.SetActive(true);
            Assert.Equal(before, phrases.listenerCount);
        }
    }

    /// <summary>
    /// The number of slots holding the bot asset is the index into m_Phrases. No bots gives entry
    /// 0, "Easy"; two bots give entry 2, "Hard". Three slots allow four counts, 0 to 3, hence four
    /// phrases.
    /// </summary>
    [Fact]
    public void DifficultyCountsTheBotSlotsAndFollowsTheLanguage()
    {
        var (scope, phrases, language) = Phrases();
        using (scope)
        {
            var bot = ConfigAsset.Create<CharacterSelectionState>("Bot");
            var main = ConfigAsset.Create<CharacterSelectionState>("Main");
            var slots = Enumerable.Range(0, 3).Select(_ => ConfigAsset.Create<CharacterSelectionStateEvent>()).ToArray();
            // One slot holds a character other than the bot and two are left unset; neither kind
            // may be counted.
            slots[0].value = main;
            var container = ConfigAsset.Create<CharacterSelectionStateEventContainer>();
            container.m_Data = slots;
            var owner = UiKit.Inactive("difficulty", rect: true);
            var text = owner.AddComponent<Text>();
            owner.AddComponent<DifficultyDisplay>().Set("m_SelectionStates", container).Set("m_Bot", bot)
                .Set("m_Phrases", new[] { new PhraseId(phrases, 1), new PhraseId(phrases, 2), new PhraseId(phrases, 3), new PhraseId(phrases, 0) });
            owner.SetActive(true);
            scope.host.Step();
            Assert.Equal("Easy", text.text);

            slots[1].value = bot;
            slots[2].value = bot;
            Assert.Equal("Hard", text.text);
            language.value = (int)LanguageSelection.Languages.German;
            scope.host.StepFrames(3);
            Assert.Equal("Schwer", text.text);
        }
    }

    /// <summary>
    /// While the component is disabled a language change must leave the text alone. Enabling it
    /// again has to fetch the current translation by itself, since no further change arrives to
    /// trigger it.
    /// </summary>
    [Fact]
    public void APhraseDisplaySwapsPhrasesAndListensOnlyWhileEnabled()
    {
        var (scope, phrases, language) = Phrases();
        using (scope)
        {
            var owner = UiKit.Inactive("phrase", rect: true);
            var text = owner.AddComponent<Text>();
            var display = owner.AddComponent<PhraseDisplay>().Set("m_Display", text).Set("m_Phrase", new PhraseId(phrases, 1));
            owner.SetActive(true);
            Assert.Equal("Easy", text.text);

            display.SetPhrase(new PhraseId(phrases, 3));
            Assert.Equal("Hard", text.text);
            display.enabled = false;
            language.value = (int)LanguageSelection.Languages.German;
            scope.host.StepFrames(3);
            Assert.Equal("Hard", text.text);
            display.enabled = true;
            Assert.Equal("Schwer", text.text);
        }
    }

    /// <summary>
    /// With three sprites the valid indexes are 0 to 2. The cases take the values just outside on
    /// both sides, -1 and 3, which show sprite 0, and the last valid one, which shows itself.
    /// </summary>
    [Theory]
    [InlineData(-1, 0)]
    [InlineData(3, 0)]
    [InlineData(2, 2)]
    public void SpritesOutsideTheContainerFallBackToTheFirst(int index, int shown)
    {
        using var host = new HostScope();
        var sprites = ConfigAsset.Create<SpriteContainer>();
        sprites.m_Data = Enumerable.Range(0, 3).Select(_ => Sprite.Create(new Texture2D(2, 2))).ToArray();
        var owner = UiKit.RectObject("sprite");
        var image = owner.AddComponent<Image>();
        var display = owner.AddComponent<SpriteContainerIndexDisplay>().Set("m_Sprites", sprites).Set("m_Image", image);
        display.SetIndex(index);
        Assert.Same(sprites[shown], image.sprite);
    }

    /// <summary>
    /// Only the object at the current index is active, both for the channel's value on enable and
    /// after later writes.
    /// </summary>
    [Fact]
    public void TheObjectActivatorShowsOneObjectAndIgnoresIndexesOutside()
    {
        using var host = new HostScope();
        var objects = Enumerable.Range(0, 3).Select(i => new SceneObject("o" + i)).ToArray();
        var owner = UiKit.Inactive("activator");
        var index = Int(1);
        var activator = owner.AddComponent<GOContainerIndexActivator>().Set("m_Objects", objects).Set("m_Index", index);
        owner.SetActive(true);
        Assert.Equal(new[] { false, true, false }, objects.Select(o => o.activeSelf));

        index.value = 2;
        Assert.Equal(new[] { false, false, true }, objects.Select(o => o.activeSelf));
        // Switching the object off by hand makes a repeated index observable: if SetIndex(2)
        // applied the same index again, the object would come back on.
        objects[2].SetActive(false);
        activator.SetIndex(2);
        Assert.False(objects[2].activeSelf);
        // No object is active at this point, and an index past the end must not activate one.
        activator.SetIndex(7);
        Assert.All(objects, o => Assert.False(o.activeSelf));
    }

    /// <summary>
    /// Counts the writes to the selection channel. The first SetIndex(1) writes, the repeat does
    /// not, and -1 neither writes nor clears the selection, so the second asset stays selected.
    /// </summary>
    [Fact]
    public void TheAssetSelectionWritesOncePerNewIndexAndNeverForANegativeOne()
    {
        using var host = new HostScope();
        var values = new[] { ConfigAsset.Create<CustomConfigAsset>("a"), ConfigAsset.Create<CustomConfigAsset>("b") };
        var selected = ConfigAsset.Create<CustomConfigAssetEvent>();
        int writes = 0;
        selected.Register(() => writes++);
        var select = new SceneObject("select").AddComponent<CustomConfigAssetIndexSelect>().Set("m_SelectedSO", selected).Set("m_Values", values);

        select.SetIndex(1);
        select.SetIndex(1);
        select.SetIndex(-1);
        Assert.Equal((1, values[1]), (writes, selected.value));
    }

    /// <summary>
    /// These components keep listening when their enabled flag is off, in contrast to the phrase
    /// display. The expected strings use the invariant culture, so the result does not depend on
    /// the machine: 2.345 with one decimal is "2.3".
    /// </summary>
    [Fact]
    public void ValueDisplaysFollowTheirChannelsFromTheFirstFrameEvenWhileDisabled()
    {
        using var host = new HostScope();
        var number = ConfigAsset.Create<Fennick.Configs.DataTypes.Events.FloatEvent>();
        number.value = 2.345f;
        var owner = UiKit.RectObject("value");
        var text = owner.AddComponent<Text>();
        var display = owner.AddComponent<FloatEventDisplay>().Set("m_Event", number).Set("m_DecimalNumber", 1);
        host.host.Step();
        Assert.Equal(2.345f.ToString("F1", CultureInfo.InvariantCulture), text.text);
        display.enabled = false;
        number.value = 7f;
        Assert.Equal(7f.ToString("F1", CultureInfo.InvariantCulture), text.text);

        var flag = ConfigAsset.Create<BoolEvent>();
        var toggleOwner = UiKit.RectObject("toggle");
        var toggle = toggleOwner.AddComponent<Toggle>();
        // Counts user-style notifications. Setting the toggle from its channel must change isOn
        // without raising onValueChanged, or listeners would take the update for a click.
        int toggleCalls = 0;
        toggle.onValueChanged.AddListener(_ => toggleCalls++);
        toggleOwner.AddComponent<ToggleValueSet>().Set("m_Event", flag);
        host.host.Step();
        flag.value = true;
        Assert.True(toggle.isOn);
        Assert.Equal(0, toggleCalls);
    }

    /// <summary>
    /// The format is injected before activation, and the label is filled on enable, without a frame
    /// step.
    /// </summary>
    [Fact]
    public void TheVersionLabelFormatsTheApplicationVersion()
    {
        using var host = new HostScope();
        var owner = UiKit.Inactive("version", rect: true);
        var text = owner.AddComponent<Text>();
        owner.AddComponent<GameVersionDisplay>().Set("m_Format", "v{0}");
        owner.SetActive(true);
        Assert.Equal("v" + Application.version, text.text);
    }

    /// <summary>
    /// Lets a test hold the host in a using declaration, so that the host is reset even when an
    /// assertion throws.
    /// </summary>
    private sealed class HostScope : IDisposable
    {
        public readonly HeadlessHost host = new();

        public void Dispose() => host.Reset();
    }
}
