using Engine;

namespace Fennick.Configs.Language;

/// <summary>Maps the language menu's entries to languages.</summary>
public class LanguageSelectionConvert : ConfigAsset
{
    public LanguageSelection m_LanguageSelection;
    public LanguageSelection.Languages[] m_LanguageMap = System.Array.Empty<LanguageSelection.Languages>();

    /// <summary>Bound to the language dropdown: selects and stores the entry's language; other indexes are ignored.</summary>
    public void ConvertToLanguage(int value)
    {
        if (value < 0 || value >= m_LanguageMap.Length)
            return;
        m_LanguageSelection.value = (int)m_LanguageMap[value];
        m_LanguageSelection.SaveToCache();
    }

    public int ConvertFromLanguage(LanguageSelection.Languages language) => System.Array.IndexOf(m_LanguageMap, language);
}
