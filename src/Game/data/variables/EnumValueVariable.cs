/*
 * An enumeration key kept in an asset; holders share one mutable EnumValue.
 */
using Engine;

namespace Fennick.Configs;

public class EnumValueVariable : GenericVariable<EnumValue> { }
