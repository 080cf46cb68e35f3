/*
 * Gives GenericContainer a concrete type for holding int values.
 */
namespace Fennick.Configs.Containers;

public class IntContainer : GenericContainer<int> { }
