/*
 * Feeds floats from a FloatEvent into serialized responses while enabled; enabling alone triggers
 * nothing, since only a later write or raise reaches OnEventRaised.
 */
using Engine;

namespace Fennick.Configs.DataTypes.Events;

public class FloatListener : ValueEventListener<FloatEvent, float, FloatEvent.ValueChangedDelegate>
{
    [Serializable]
    public class FloatResponse : ResponseList<float>
    {
    }

    [SerializeField]
    protected FloatResponse m_Response = new();

    public override void OnEventRaised(float value) => m_Response?.Invoke(value);

    protected override FloatEvent.ValueChangedDelegate CreateCallback() => OnEventRaised;
}
