using Engine;

namespace Fennick.Configs.Language;

/// <summary>The phrases of one language, by phrase index.</summary>
public class LanguageDictionary : ConfigAsset
{
    public string[] m_aPhrases = Array.Empty<string>();
}
