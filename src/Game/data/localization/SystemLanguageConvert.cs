using Platform;

namespace Fennick.Configs.Language;

/// <summary>The game language to use for one device language.</summary>
[Serializable]
public class SystemLanguageConvert
{
    public SystemLanguage systemLanguage;
    public LanguageSelection.Languages gameLanguage;
}
