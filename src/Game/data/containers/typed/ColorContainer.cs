/*
 * Gives GenericContainer a concrete type for holding Color values.
 */
using Engine;

namespace Fennick.Configs.Containers;

public class ColorContainer : GenericContainer<Color> { }
