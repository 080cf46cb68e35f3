/*
 * Keeps a table that pairs each slot position with the item occupying it. Start fills it from the
 * allowed locations, each of them the first occupant of its own place. Snap moves a dropped item
 * to the nearest slot and sends that slot's occupant to the one the item held; the recorded
 * positions stay fixed and only the occupants change.
 */
using System.Numerics;
using Engine;

namespace Fennick.UI.Elements;

/// <summary>Snaps a dropped item to the nearest slot, swapping it with the item that held that slot.</summary>
public class ItemSnap : SceneComponent
{
    [Serializable]
    public class PositionData
    {
        public Vector3 m_Position;
        public Transform m_Transform;
    }

    public Transform[] m_AllowedLocations = System.Array.Empty<Transform>();

    [NonSerialized]
    private PositionData[] m_Positions = System.Array.Empty<PositionData>();

    protected override void Start()
    {
        m_Positions = new PositionData[m_AllowedLocations.Length];
        for (int i = 0; i < m_AllowedLocations.Length; i++)
            m_Positions[i] = new PositionData { m_Position = m_AllowedLocations[i].position, m_Transform = m_AllowedLocations[i] };
    }

    public void Snap(SceneObject item)
    {
        var dropped = item.transform;
        PositionData? current = null;
        PositionData? closest = null;
        float best = float.MaxValue;
        foreach (var record in m_Positions)
        {
            if (current is null && record.m_Transform == dropped)
                current = record;
            // Squared distance ranks the slots as true distance would, and the strict comparison
            // keeps the earlier slot on a tie.
            float distance = Vector3.DistanceSquared(record.m_Position, dropped.position);
            if (distance < best)
            {
                best = distance;
                closest = record;
            }
        }
        // An item that holds no slot stays where it was dropped.
        if (current is null || closest is null)
            return;
        if (current != closest)
        {
            // If A from slot 0 lands nearest slot 1, held by B, slot 1 records A, slot 0 records
            // B, and B moves to slot 0's position.
            var displaced = closest.m_Transform;
            closest.m_Transform = dropped;
            current.m_Transform = displaced;
            displaced.position = current.m_Position;
        }
        // Also runs when the nearest slot is the item's own, which puts it back in place.
        dropped.position = closest.m_Position;
    }
}
