namespace Fennick.Configs;

public class ChatTabType : CustomConfigAsset
{
    /// <summary>The longest message of this chat tab.</summary>
    public int m_CharacterLimit = 200;
}
