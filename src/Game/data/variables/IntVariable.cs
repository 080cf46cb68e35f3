/*
 * An int kept in an asset, usable as an IntRefference's source.
 */
using Engine;

namespace Fennick.Configs;

public class IntVariable : GenericVariable<int> { }
