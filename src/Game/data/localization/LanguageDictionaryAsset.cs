using Engine.Content;

namespace Fennick.Configs.Language;

/// <summary>A content reference to one language's phrase table.</summary>
[Serializable]
public class LanguageDictionaryAsset : AssetReference<LanguageDictionary>
{
    public LanguageDictionaryAsset()
    {
    }

    public LanguageDictionaryAsset(string key) : base(key)
    {
    }
}
