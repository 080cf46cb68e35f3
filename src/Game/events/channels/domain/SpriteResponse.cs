/*
 * Closes the generic response list over Sprite as a serializable type.
 */
using Engine;

namespace SOEvents;

[Serializable]
public class SpriteResponse : ResponseList<Sprite>
{
}
