using Engine;

namespace Fennick.Configs.DataTypes.Events;

/// <summary>One selection-state channel per character slot.</summary>
public class CharacterSelectionStateEventContainer : ConfigAsset
{
    public CharacterSelectionStateEvent[] m_Data = Array.Empty<CharacterSelectionStateEvent>();
}
