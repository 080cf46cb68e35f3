namespace Platform;

/// <summary>
/// The device's language. On the desktop it comes from the environment's locale (LC_ALL, then LC_MESSAGES, then LANG);
/// tests set <see cref="current"/> directly.
/// </summary>
public static class SystemLanguageSource
{
    private static SystemLanguage? s_Override;

    public static SystemLanguage current
    {
        get => s_Override ?? FromEnvironment();
        set => s_Override = value;
    }

    /// <summary>Back to the environment's locale.</summary>
    public static void Reset() => s_Override = null;

    public static SystemLanguage FromEnvironment()
    {
        foreach (var name in new[] { "LC_ALL", "LC_MESSAGES", "LANG" })
        {
            var locale = Environment.GetEnvironmentVariable(name);
            if (!string.IsNullOrEmpty(locale))
                return FromLocale(locale);
        }
        return SystemLanguage.Unknown;
    }

    /// <summary>"de_DE.UTF-8", "ru-RU", "fr" …; "C" and "POSIX" (no language chosen) read as English.</summary>
    public static SystemLanguage FromLocale(string? locale)
    {
        if (string.IsNullOrWhiteSpace(locale))
            return SystemLanguage.Unknown;
        var code = locale.Trim();
        int cut = code.IndexOfAny(new[] { '_', '-', '.', '@' });
        if (cut >= 0)
            code = code[..cut];
        return code.ToLowerInvariant() switch
        {
            "c" or "posix" or "en" => SystemLanguage.English,
            "fr" => SystemLanguage.French,
            "it" => SystemLanguage.Italian,
            "de" => SystemLanguage.German,
            "es" => SystemLanguage.Spanish,
            "ru" => SystemLanguage.Russian,
            "pt" => SystemLanguage.Portuguese,
            "pl" => SystemLanguage.Polish,
            "nl" => SystemLanguage.Dutch,
            "cs" => SystemLanguage.Czech,
            "uk" => SystemLanguage.Ukrainian,
            "be" => SystemLanguage.Belarusian,
            "tr" => SystemLanguage.Turkish,
            "zh" => SystemLanguage.Chinese,
            "ja" => SystemLanguage.Japanese,
            "ko" => SystemLanguage.Korean,
            _ => SystemLanguage.Unknown,
        };
    }
}
