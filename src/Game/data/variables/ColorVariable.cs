/*
 * A colour kept in an asset and shared by its holders.
 */
using Engine;

namespace Fennick.Configs;

public class ColorVariable : GenericVariable<Color> { }
