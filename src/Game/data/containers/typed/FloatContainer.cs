/*
 * Gives GenericContainer a concrete type for holding float values.
 */
namespace Fennick.Configs.Containers;

public class FloatContainer : GenericContainer<float> { }
