/*
 * Forwards vectors from a Vector3Event to serialized responses while enabled; a listener enabled
 * after a write must wait for the next notification to get a value.
 */
using System.Numerics;
using Engine;

namespace Fennick.Configs.DataTypes.Events;

public class Vector3Listener : ValueEventListener<Vector3Event, Vector3, Vector3Event.ValueChangedDelegate>
{
    [Serializable]
    public class Vector3Response : ResponseList<Vector3>
    {
    }

    [SerializeField]
    protected Vector3Response m_Response = new();

    public override void OnEventRaised(Vector3 value) => m_Response?.Invoke(value);

    protected override Vector3Event.ValueChangedDelegate CreateCallback() => OnEventRaised;
}
