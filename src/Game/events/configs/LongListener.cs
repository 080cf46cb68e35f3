/*
 * Sends longs from a LongEvent to serialized responses while enabled; the nested response class
 * gives the generic list a concrete type for the field.
 */
using Engine;

namespace Fennick.Configs.DataTypes.Events;

public class LongListener : ValueEventListener<LongEvent, long, LongEvent.ValueChangedDelegate>
{
    [Serializable]
    public class LongResponse : ResponseList<long>
    {
    }

    [SerializeField]
    protected LongResponse m_Response = new();

    public override void OnEventRaised(long value) => m_Response?.Invoke(value);

    protected override LongEvent.ValueChangedDelegate CreateCallback() => OnEventRaised;
}
