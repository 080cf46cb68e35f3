/*
 * Lists the results of SystemLanguageSource, which maps "de_DE.UTF-8" to German and unrecognised
 * or blank locales to Unknown.
 */
namespace Platform;

/// <summary>The device languages the platform reports.</summary>
public enum SystemLanguage
{
    Unknown = 0,
    English,
    French,
    Italian,
    German,
    Spanish,
    Russian,
    Portuguese,
    Polish,
    Dutch,
    Czech,
    Ukrainian,
    Belarusian,
    Turkish,
    Chinese,
    Japanese,
    Korean,
}
