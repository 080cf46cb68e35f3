using Fennick.Configs;

namespace Fennick.UI.MainMenu;

/// <summary>A chat tab as a choice: its own limit on the length of a post.</summary>
public class ChatTabType : CustomConfigAsset
{
    public int m_CharacterLimit;
}
