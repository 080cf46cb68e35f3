/*
 * Closes the generic response list over Color as a serializable type.
 */
using Engine;

namespace SOEvents;

[Serializable]
public class ColorResponse : ResponseList<Color>
{
}
