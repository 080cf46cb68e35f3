/*
 * Gives GenericContainer a concrete type for holding IntEvent channels.
 */
using SOEvents;

namespace Fennick.Configs.Containers;

public class IntEventContainer : GenericContainer<IntEvent> { }
