/*
 * Gives GenericContainer a concrete type for holding RangeVariable entries.
 */
namespace Fennick.Configs.Containers;

public class RangeContainer : GenericContainer<RangeVariable> { }
