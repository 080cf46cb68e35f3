using Engine.Content;
using Fennick.Configs.Language;

namespace Game.Tests.Data.Localization;

/// <summary>The repository's phrase sets: every language has a table with every phrase, none left empty and none a copy of English.</summary>
public class PhraseTableContentTests
{
    [Fact]
    public void EveryPhraseSetHasAFullTableInEveryLanguage()
    {
        using var scope = new GameContentScope("", root: ContentRoot.Find());
        var dictionaries = ContentSystem.assets.assets.OfType<Dictionary>().ToList();
        Assert.NotEmpty(dictionaries);
        foreach (var dictionary in dictionaries)
        {
            Assert.Equal((int)LanguageSelection.Languages.Count, dictionary.m_aDictionaryRefferences.Length);
            string[]? english = null;
            for (int language = 0; language < dictionary.m_aDictionaryRefferences.Length; language++)
            {
                var key = dictionary.m_aDictionaryRefferences[language]!.key;
                var table = ContentSystem.assets.assets.OfType<LanguageDictionary>()
                    .Single(t => ContentSystem.catalog.locations.Any(l => l.PrimaryKey == key && l.InternalId == t.name));
                Assert.Equal(dictionary.m_aPhraseNames.Length, table.m_aPhrases.Length);
                Assert.All(table.m_aPhrases, phrase => Assert.False(string.IsNullOrWhiteSpace(phrase), $"{table.name} has an empty phrase"));
                // a whole table equal to the English one is a copy waiting for its translation
                english ??= table.m_aPhrases;
                if (language > 0)
                    Assert.False(english.SequenceEqual(table.m_aPhrases), $"{table.name} is the English table untranslated");
            }
        }
    }
}
