/*
 * Polls the position in Update and writes it once it has moved past a small distance.
 */
using System.Numerics;
using Engine;

namespace SOEvents;

/// <summary>Publishes its object's world position whenever it moves.</summary>
public class PositionGetter : SceneComponent
{
    public Vector3Event m_Position;

    protected override void Update()
    {
        var position = transform.position;
        // The limit is squared, so it means 0.00001 units, measured from the channel's value so
        // that slow drift adds up.
        if (Vector3.DistanceSquared(position, m_Position.value) < 1e-10f)
            return;
        m_Position.value = position;
    }
}
