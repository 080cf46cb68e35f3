/*
 * Closes the generic response list over CharacterSelectionState as a serializable type.
 */
using Engine;
using Fennick.Configs;

namespace SOEvents;

[Serializable]
public class CharacterSelectionStateResponse : ResponseList<CharacterSelectionState>
{
}
