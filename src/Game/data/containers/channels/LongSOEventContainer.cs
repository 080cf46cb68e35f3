/*
 * Gives GenericContainer a concrete type for holding LongEvent channels.
 */
using SOEvents;

namespace Fennick.Configs.Containers;

public class LongSOEventContainer : GenericContainer<LongEvent> { }
