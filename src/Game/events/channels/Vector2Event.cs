/*
 * A channel for System.Numerics two-component vectors; unique writes compare both components.
 */
using System.Numerics;

namespace SOEvents;

public class Vector2Event : BaseEvent<Vector2>
{
    public void TrasferValue(Vector2Event other) => value = other.value;
}
