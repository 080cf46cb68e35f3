/*
 * A text kept in an asset; it is null until set.
 */
using Engine;

namespace Fennick.Configs;

public class StringVariable : GenericVariable<string> { }
