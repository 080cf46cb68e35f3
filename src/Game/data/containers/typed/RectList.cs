/*
 * Fixes GenericList to Rect, inheriting its change callbacks.
 */
using Engine;

namespace Fennick.Configs.Containers;

public class RectList : GenericList<Rect> { }
