/*
 * Gives GenericContainer a concrete type for holding ToggleEvent channels.
 */
using Fennick.Configs.DataTypes.Events;

namespace Fennick.Configs.Containers;

public class ToggleEventContainer : GenericContainer<ToggleEvent> { }
