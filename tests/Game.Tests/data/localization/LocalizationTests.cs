/*
 * Exercises the path from a chosen language to the text a label reads, on fixture assets inside a
 * headless host. The tests share one LanguageSelection channel: writing its value raises its
 * listeners and makes the Dictionary drop its phrases and load another table over the following
 * frames. Tests therefore write the value, step the host, and only then read through PhraseId. The
 * stored "Language" setting and the device language are static inputs, so they are set before the
 * initializer starts. The rest covers listener bookkeeping, the language menu, codes and cultures,
 * and locale parsing.
 */
using Engine;
using Engine.UI;
using Fennick.Configs.Language;
using Game.Tests.Events;
using Platform;

namespace Game.Tests.Data.Localization;

public class LocalizationTests
{
    private const string Fixture = "localization";

    /// <summary>
    /// Looks both assets up in the same scope, so a write to the returned language also drives the
    /// returned dictionary's loading.
    /// </summary>
    private static (LanguageSelection language, Dictionary dictionary) Assets(GameContentScope scope) =>
        (scope.Asset<LanguageSelection>("TestLanguage"), scope.Asset<Dictionary>("TestPhrases"));

    /// <summary>
    /// Fills the component's fields by name, so renaming either field breaks this helper. Only
    /// three device languages are paired; others, such as Japanese, have to take the initializer's
    /// default. Callers step the host once before they check the outcome.
    /// </summary>
    private static InitializeLanguage StartInitializer(LanguageSelection language)
    {
        var owner = new SceneObject("language");
        var init = owner.AddComponent<InitializeLanguage>().Set("m_GameLanguage", language).Set("m_SystemLanguagesPairs", new[]
        {
            new SystemLanguageConvert { systemLanguage = SystemLanguage.English, gameLanguage = LanguageSelection.Languages.English },
            new SystemLanguageConvert { systemLanguage = SystemLanguage.German, gameLanguage = LanguageSelection.Languages.German },
            new SystemLanguageConvert { systemLanguage = SystemLanguage.Russian, gameLanguage = LanguageSelection.Languages.Russian },
        });
        return init;
    }

    /// <summary>
    /// Valid stored values win over the device: 3 with a Russian device stays 3. With nothing
    /// stored, German maps to 3 through the pairs, while Japanese has no pair and gives 0. The
    /// values 9, -1 and 6 are not languages, so they are treated like no stored choice.
    /// </summary>
    [Theory]
    // stored choice (none = first run), device language, chosen language
    [InlineData(null, SystemLanguage.German, 3)]
    [InlineData(null, SystemLanguage.Russian, 5)]
    [InlineData(null, SystemLanguage.Japanese, 0)]
    [InlineData(3, SystemLanguage.Russian, 3)]
    [InlineData(0, SystemLanguage.German, 0)]
    // a damaged setting falls back to the device language
    [InlineData(9, SystemLanguage.German, 3)]
    [InlineData(-1, SystemLanguage.Russian, 5)]
    [InlineData(6, SystemLanguage.Japanese, 0)]
    public void TheStartingLanguageIsTheStoredChoiceElseTheDevicesThroughThePairs(int? stored, SystemLanguage device, int expected)
    {
        using var scope = new GameContentScope(Fixture);
        var (language, _) = Assets(scope);
        if (stored is { } s)
            StoredSettings.SetInt("Language", s);
        SystemLanguageSource.current = device;
        int raises = 0;
        // Registered before the initializer exists, so a raise during its creation or during the
        // step is counted; exactly one is expected even when a damaged setting is replaced.
        language.Register(() => raises++);

        StartInitializer(language);
        scope.host.Step();

        Assert.Equal(expected, language.value);
        Assert.Equal(1, raises);
        bool storedValid = stored is { } v && LanguageSelection.IsLanguage(v);
        // The setting must end up holding the language in use, so a stored 9 on a German device is
        // overwritten with 3. The default of -100 matches no expected language, which makes a
        // setting that was never written fail here.
        Assert.Equal(storedValid ? stored!.Value : expected, StoredSettings.GetInt("Language", -100));
    }

    [Fact]
    public void ASecondRunKeepsTheStoredLanguageWhateverTheDevice()
    {
        using var scope = new GameContentScope(Fixture);
        var (language, _) = Assets(scope);
        SystemLanguageSource.current = SystemLanguage.German;
        StartInitializer(language);
        scope.host.Step();
        Assert.Equal(3, StoredSettings.GetInt("Language"));

        // Puts the channel back to 0 and changes the device, so each source gives a different
        // answer: 0 from the channel, 5 from the device, 3 from the setting. Only reading the
        // setting can produce the expected 3.
        language.value = 0;
        SystemLanguageSource.current = SystemLanguage.Russian;
        StartInitializer(language);
        scope.host.Step();
        Assert.Equal(3, language.value);
    }

    [Fact]
    public void PhrasesAreEmptyUntilTheTableArrivesAndListenersRunOnlyThen()
    {
        using var scope = new GameContentScope(Fixture);
        var (language, dictionary) = Assets(scope);
        var title = new PhraseId(dictionary, 0);
        var seen = new List<string>();
        // Passing true calls the listener at once, before a table is loaded, which is why the list
        // starts with an empty phrase.
        title.Register(() => seen.Add(title.phrase), true);
        Assert.Equal(new[] { "" }, seen);

        scope.host.StepFrames(3);
        Assert.True(dictionary.Ready());
        Assert.Equal(new[] { "", "Main menu" }, seen);

        // the same language again reloads: empty at once, the listeners only once the table is back
        language.value = 0;
        // Writing 0 over 0 still starts a reload, so the setter must not skip equal values. Until
        // the table returns the phrase reads empty, and the listener is not told about that gap.
        Assert.False(dictionary.Ready());
        Assert.Equal("", title.phrase);
        Assert.Equal(2, seen.Count);
        scope.host.StepFrames(2);
        Assert.Equal(new[] { "", "Main menu", "Main menu" }, seen);

        language.value = (int)LanguageSelection.Languages.Russian;
        scope.host.StepFrames(2);
        Assert.Equal("Главное меню", seen[^1]);
        Assert.Equal("Играть", new PhraseId(dictionary, 1).phrase);
    }

    /// <summary>
    /// Covers two failures told apart by their log message: Italian, reported by its number 2 as
    /// having no localization, and French, whose load fails. Both must leave the dictionary not
    /// ready, rather than still serving the previous language.
    /// </summary>
    [Theory]
    [InlineData(LanguageSelection.Languages.Italian, "Dictionary TestPhrases is missing 2 language localization")]
    [InlineData(LanguageSelection.Languages.French, "Failed to load dictionary")]
    public void ALanguageWithoutATableLeavesEveryPhraseEmptyAndNotifiesNoOne(LanguageSelection.Languages missing, string message)
    {
        using var scope = new GameContentScope(Fixture);
        var (language, dictionary) = Assets(scope);
        scope.host.StepFrames(2);
        int calls = 0;
        // Added after the first table has had its frames to load, so the count covers only what
        // the later language changes cause.
        dictionary.RegisterListener(() => calls++);

        using var log = Log.Capture();
        language.value = (int)missing;
        scope.host.StepFrames(3);

        Assert.True(log.Contains(message), string.Join("\n", log.Lines));
        Assert.False(dictionary.Ready());
        Assert.Equal("", new PhraseId(dictionary, 0).phrase);
        Assert.Equal(0, calls);

        // A failed load must not block the next one. The single call also shows that the failure
        // left no delayed notification behind.
        language.value = (int)LanguageSelection.Languages.German;
        scope.host.StepFrames(2);
        Assert.Equal("Hauptmenü", new PhraseId(dictionary, 0).phrase);
        Assert.Equal(1, calls);
    }

    /// <summary>
    /// The Spanish table loads and has phrase 0 but not phrase 1, so this is a gap in one table
    /// rather than a missing table.
    /// </summary>
    [Fact]
    public void APhraseMissingFromATranslationReadsEmptyAndIsLoggedOnce()
    {
        using var scope = new GameContentScope(Fixture);
        var (language, dictionary) = Assets(scope);
        language.value = (int)LanguageSelection.Languages.Spanish;
        scope.host.StepFrames(3);
        var play = new PhraseId(dictionary, 1);

        // Two reads of phrase 1 must yield one log line, since a label may read its phrase
        // repeatedly. The negative id is reported under its own number, so the once-only rule
        // applies per phrase id.
        using var log = Log.Capture();
        Assert.Equal("", play.phrase);
        Assert.Equal("", play.phrase);
        Assert.Equal("", new PhraseId(dictionary, -4).phrase);
        Assert.Equal("Menú principal", new PhraseId(dictionary, 0).phrase);
        Assert.Equal(1, log.Lines.Count(l => l.message.Contains("has no phrase 1")));
        Assert.Equal(1, log.Lines.Count(l => l.message.Contains("has no phrase -4")));
        // The dictionary itself throws for the same index; the empty result comes from PhraseId,
        // so code that calls GetPhrase directly has to check the index.
        Assert.Throws<IndexOutOfRangeException>(() => dictionary.GetPhrase(1));
    }

    /// <summary>
    /// An unset phrase field must be usable without null checks: the immediate call on Register
    /// still happens once, and Unregister neither throws nor calls back.
    /// </summary>
    [Fact]
    public void APhraseIdWithoutDictionaryIsEmptyInvalidAndStillCallsOnRegister()
    {
        var phrase = new PhraseId();
        int calls = 0;
        phrase.Register(() => calls++, true);
        phrase.Unregister(() => calls++);
        Assert.Equal("", phrase.phrase);
        Assert.False(phrase.valid);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void AssignAndRegisterSwapsListenersOnlyOnANewValue()
    {
        _ = new HeadlessHost();
        var first = ConfigAsset.Create<Dictionary>("First");
        var second = ConfigAsset.Create<Dictionary>("Second");
        PhraseId? field = null;
        var a = new PhraseId(first, 0);
        var b = new PhraseId(second, 1);
        int calls = 0;
        // Kept in a variable because removal needs a delegate equal to the one registered, and a
        // second lambda with the same body would not be equal.
        Action callback = () => calls++;

        // The fourth argument asks for registration on the new phrase and the fifth for an
        // immediate call. Assigning the same phrase again does nothing, so the calls and the
        // listener count both stay at 1.
        PhraseId.AssignAndRegister(ref field, a, callback, true, true);
        Assert.Equal(1, calls);
        PhraseId.AssignAndRegister(ref field, a, callback, true, true);
        Assert.Equal(1, calls);
        Assert.Equal(1, first.listenerCount);

        // Moving to another phrase takes the callback off the old dictionary before it can leak
        // there; with the last argument false, the swap itself makes no call.
        PhraseId.AssignAndRegister(ref field, b, callback, true, false);
        Assert.Same(b, field);
        Assert.Equal(0, first.listenerCount);
        Assert.Equal(1, second.listenerCount);
        Assert.Equal(1, calls);

        // Without registration the old listener is still removed, and the request for an immediate
        // call is ignored, so the count stays at 1.
        PhraseId.AssignAndRegister(ref field, a, callback, false, true);
        Assert.Equal(0, second.listenerCount);
        Assert.Equal(0, first.listenerCount);
        Assert.Equal(1, calls);

        PhraseId.AssignAndRegister(ref field, b, callback, true, false);
        PhraseId.UnassignAndUnregister(ref field, callback);
        Assert.Null(field);
        Assert.Equal(0, second.listenerCount);
    }

    [Fact]
    public void ChangeLangSetsTheChannelAndLogsWithoutStoring()
    {
        using var scope = new GameContentScope(Fixture);
        var (language, _) = Assets(scope);
        // Stores a value different from the button's German, so an unwanted write of 3 by the
        // button would show up below.
        StoredSettings.SetInt("Language", 0);
        var button = new SceneObject("button").AddComponent<ChangeLang>()
            .Set("m_Language", LanguageSelection.Languages.German).Set("m_LanguageSelection", language);

        using var log = Log.Capture();
        button.ChangeLanguage();

        Assert.True(log.Contains("Button raised language change to German"));
        Assert.Equal(3, language.value);
        Assert.Equal(0, StoredSettings.GetInt("Language"));
    }

    /// <summary>
    /// Spanish has no entry among the three options, and the dropdown then reads 0.
    /// </summary>
    [Theory]
    [InlineData(LanguageSelection.Languages.Russian, 2)]
    [InlineData(LanguageSelection.Languages.German, 1)]
    [InlineData(LanguageSelection.Languages.Spanish, 0)]
    public void TheLanguageMenuShowsTheCurrentLanguagesEntry(LanguageSelection.Languages current, int entry)
    {
        using var scope = new GameContentScope(Fixture);
        var language = scope.Asset<LanguageSelection>("TestLanguage");
        var convert = scope.Asset<LanguageSelectionConvert>("TestLanguageMenu");
        language.value = (int)current;
        var owner = new SceneObject("menu");
        // The object stays inactive while components and fields are added, so code that runs on
        // activation finds the options and both assets already in place.
        owner.SetActive(false);
        var dropdown = owner.AddComponent<Dropdown>();
        dropdown.AddOptions(new[] { "English", "Deutsch", "Русский" });
        owner.AddComponent<InitialLanguageDisplay>().Set("m_Language", language).Set("m_LanguageConvert", convert);
        owner.SetActive(true);

        Assert.Equal(entry, dropdown.value);
    }

    /// <summary>
    /// Entries 2 and 1 select and store 5 and 3. Entries 3 and -1 lie outside the menu: the channel
    /// stays at 0 and no setting is written, which null stands for.
    /// </summary>
    [Theory]
    [InlineData(2, 5, 5)]
    [InlineData(1, 3, 3)]
    [InlineData(3, 0, null)]
    [InlineData(-1, 0, null)]
    public void TheMenuSelectsAndStoresItsEntrysLanguage(int entry, int channel, int? stored)
    {
        using var scope = new GameContentScope(Fixture);
        var language = scope.Asset<LanguageSelection>("TestLanguage");
        var convert = scope.Asset<LanguageSelectionConvert>("TestLanguageMenu");
        convert.ConvertToLanguage(entry);
        Assert.Equal(channel, language.value);
        Assert.Equal(stored, StoredSettings.HasKey("Language") ? StoredSettings.GetInt("Language") : null);
        // A language without an entry gives -1, not 0, because 0 is a real menu position.
        Assert.Equal(-1, convert.ConvertFromLanguage(LanguageSelection.Languages.French));
    }

    /// <summary>
    /// 17 is not a language, and both lookups answer with English instead of throwing.
    /// </summary>
    [Theory]
    [InlineData(0, "en", "en-US")]
    [InlineData(3, "de", "de-DE")]
    [InlineData(5, "ru", "ru-RU")]
    [InlineData(17, "en", "en-US")]
    public void CodesAndCulturesFollowTheValue(int value, string code, string culture)
    {
        _ = new HeadlessHost();
        var language = ConfigAsset.Create<LanguageSelection>();
        language.value = value;
        Assert.Equal(code, language.GetLanguageCode());
        Assert.Equal(culture, language.GetCultureInfo().Name);
    }

    /// <summary>
    /// Language and region may be joined by an underscore or a hyphen, and an encoding suffix is
    /// ignored. The plain C locale counts as English, while an unrecognised code such as xx gives
    /// Unknown, leaving the fallback to the caller.
    /// </summary>
    [Theory]
    [InlineData("de_DE.UTF-8", SystemLanguage.German)]
    [InlineData("ru_RU", SystemLanguage.Russian)]
    [InlineData("fr-CA", SystemLanguage.French)]
    [InlineData("C", SystemLanguage.English)]
    [InlineData("C.UTF-8", SystemLanguage.English)]
    [InlineData("xx", SystemLanguage.Unknown)]
    [InlineData("", SystemLanguage.Unknown)]
    public void TheDesktopReadsTheDeviceLanguageFromTheLocale(string locale, SystemLanguage expected) =>
        Assert.Equal(expected, SystemLanguageSource.FromLocale(locale));
}
