/*
 * Gives GenericContainer a concrete type for holding string values.
 */
namespace Fennick.Configs.Containers;

public class StringContainer : GenericContainer<string> { }
