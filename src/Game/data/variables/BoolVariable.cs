/*
 * A bool kept in an asset, so its holders share one flag.
 */
using Engine;

namespace Fennick.Configs;

public class BoolVariable : GenericVariable<bool> { }
