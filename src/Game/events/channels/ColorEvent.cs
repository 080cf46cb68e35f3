/*
 * A colour channel; TrasferValue copies another channel's colour and raises this one.
 */
using Engine;

namespace SOEvents;

public class ColorEvent : BaseEvent<Color>
{
    public void TrasferValue(ColorEvent other) => value = other.value;
}
