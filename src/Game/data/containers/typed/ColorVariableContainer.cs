/*
 * Gives GenericContainer a concrete type for holding ColorVariable entries.
 */
namespace Fennick.Configs.Containers;

public class ColorVariableContainer : GenericContainer<ColorVariable> { }
