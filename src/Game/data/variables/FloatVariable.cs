/*
 * A float kept in an asset, usable as a FloatRefference's source.
 */
using Engine;

namespace Fennick.Configs;

public class FloatVariable : GenericVariable<float> { }
