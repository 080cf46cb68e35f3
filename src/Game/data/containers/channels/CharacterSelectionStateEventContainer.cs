using SOEvents;

namespace Fennick.Configs.Containers;

/// <summary>One selection-state channel per character slot of the match setup.</summary>
public class CharacterSelectionStateEventContainer : GenericContainer<CharacterSelectionStateEvent> { }
