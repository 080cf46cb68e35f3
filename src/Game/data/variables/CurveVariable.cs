/*
 * An animation curve kept in an asset; holders share the curve object.
 */
using Engine;

namespace Fennick.Configs;

public class CurveVariable : GenericVariable<AnimationCurve> { }
