/*
 * Forwards rotations from a QuaternionEvent to serialized responses while enabled; the value
 * arrives as the callback's argument, so OnEventRaised does not read the channel again.
 */
using System.Numerics;
using Engine;

namespace Fennick.Configs.DataTypes.Events;

public class QuaternionListener : ValueEventListener<QuaternionEvent, Quaternion, QuaternionEvent.ValueChangedDelegate>
{
    [Serializable]
    public class QuaternionResponse : ResponseList<Quaternion>
    {
    }

    [SerializeField]
    protected QuaternionResponse m_Response = new();

    public override void OnEventRaised(Quaternion value) => m_Response?.Invoke(value);

    protected override QuaternionEvent.ValueChangedDelegate CreateCallback() => OnEventRaised;
}
