/*
 * Gives GenericContainer a concrete type for holding Sprite entries.
 */
using Engine;

namespace Fennick.Configs.Containers;

public class SpriteContainer : GenericContainer<Sprite> { }
