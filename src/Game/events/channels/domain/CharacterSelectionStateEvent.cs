/*
 * A selection state channel whose argumentless callbacks read the value themselves.
 */
using Fennick.Configs;

namespace SOEvents;

public class CharacterSelectionStateEvent : BaseEvent<CharacterSelectionState>
{
}
