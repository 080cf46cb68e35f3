/*
 * Gives GenericContainer a concrete type for holding SOEvent channels.
 */
using SOEvents;

namespace Fennick.Configs.Containers;

public class SOEventContainer : GenericContainer<SOEvent> { }
