/*
 * A channel holding the current Sprite; it stores the reference and loads nothing.
 */
using Engine;

namespace SOEvents;

public class SpriteEvent : BaseEvent<Sprite>
{
}
