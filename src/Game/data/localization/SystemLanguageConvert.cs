using Engine;
using Platform;

namespace Fennick.Configs.Language;

/// <summary>The game language to use for one device language.</summary>
[Serializable]
public class SystemLanguageConvert
{
    [SerializeField] public SystemLanguage systemLanguage;
    [SerializeField] public LanguageSelection.Languages gameLanguage;
}
