using System.Globalization;
using Engine;
using SOEvents;

namespace Fennick.Configs.Language;

/// <summary>The chosen language as an integer channel; the choice is kept in stored settings under "Language".</summary>
public class LanguageSelection : IntEvent
{
    public enum Languages
    {
        English = 0,
        French = 1,
        Italian = 2,
        German = 3,
        Spanish = 4,
        Russian = 5,
        Count = 6,
    }

    public static string s_LanguagePrefKey = "Language";

    public static readonly string[] s_LanguageCodes = { "en", "fr", "it", "de", "es", "ru" };

    private static CultureInfo[]? s_Cultures;

    public static CultureInfo[] s_CultureInfo => s_Cultures ??= new[]
    {
        CultureInfo.GetCultureInfo("en-US"),
        CultureInfo.GetCultureInfo("fr-FR"),
        CultureInfo.GetCultureInfo("it-IT"),
        CultureInfo.GetCultureInfo("de-DE"),
        CultureInfo.GetCultureInfo("es-ES"),
        CultureInfo.GetCultureInfo("ru-RU"),
    };

    public static bool IsLanguage(int value) => value >= 0 && value < (int)Languages.Count;

    /// <summary>
    /// A stored choice sets the channel (raising it). A stored number that names no language is a damaged setting:
    /// it is logged and ignored, so the caller falls back to the device language.
    /// </summary>
    public bool TryLoadFromCache()
    {
        if (!StoredSettings.HasKey(s_LanguagePrefKey))
            return false;
        int stored = StoredSettings.GetInt(s_LanguagePrefKey, -1);
        if (!IsLanguage(stored))
        {
            Log.Warning($"LanguageSelection::TryLoadFromCache stored \"{s_LanguagePrefKey}\" {stored} names no language; ignored");
            return false;
        }
        value = stored;
        return true;
    }

    public void SaveToCache() => StoredSettings.SetInt(s_LanguagePrefKey, value);

    public string GetLanguageCode() => s_LanguageCodes[Index()];

    public CultureInfo GetCultureInfo() => s_CultureInfo[Index()];

    // A value that names no language (set by a bad caller) reads as English rather than failing every formatter.
    private int Index() => IsLanguage(value) ? value : 0;
}
