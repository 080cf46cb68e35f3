/*
 * Gives GenericContainer a concrete type for holding BoolEvent channels.
 */
using SOEvents;

namespace Fennick.Configs.Containers;

public class BoolEventContainer : GenericContainer<BoolEvent> { }
