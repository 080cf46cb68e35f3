/*
 * A channel for System.Numerics three-component vectors; unique writes compare all three
 * components.
 */
using System.Numerics;

namespace SOEvents;

public class Vector3Event : BaseEvent<Vector3>
{
    public void TrasferValue(Vector3Event other) => value = other.value;
}
