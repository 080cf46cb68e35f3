/*
 * Gives GenericContainer a concrete type for holding Vector2Event channels.
 */
using SOEvents;

namespace Fennick.Configs.Containers;

public class Vector2EventContainer : GenericContainer<Vector2Event> { }
