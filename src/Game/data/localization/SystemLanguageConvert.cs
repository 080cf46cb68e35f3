using Platform;

namespace Fennick.Localization;

/// <summary>The game language to use for one device language.</summary>
[Serializable]
public class SystemLanguageConvert
{
    public SystemLanguage systemLanguage;
    public LanguageSelection.Languages gameLanguage;
}
