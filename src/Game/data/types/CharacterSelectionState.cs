namespace Fennick.Configs;

/// <summary>The selection state of a character slot in the lobby.</summary>
public class CharacterSelectionState : CustomConfigAsset
{
    public ECharacterSelectionState m_EnumValue;

    public ECharacterSelectionState enumValue => m_EnumValue;

    public enum ECharacterSelectionState
    {
        None = 0,
        Main = 1,
        Bot = 2,
        _size = 3,
    }
}
