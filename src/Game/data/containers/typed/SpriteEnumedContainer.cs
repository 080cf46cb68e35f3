/*
 * Fixes BaseEnumedContainer to Sprite and adds no members of its own.
 */
using Engine;

namespace Fennick.Configs.Containers;

public class SpriteEnumedContainer : BaseEnumedContainer<Sprite> { }
