/*
 * Passes each MetaObject notified by the channel to serialized responses while enabled; with no
 * channel assigned, the base class skips registration and nothing is ever received.
 */
using Engine;

namespace Fennick.Configs.DataTypes.Events;

public class MetaObjectListener : ValueEventListener<MetaObjectEvent, MetaObject, MetaObjectEvent.ValueChangedDelegate>
{
    [Serializable]
    public class MetaObjectResponse : ResponseList<MetaObject>
    {
    }

    [SerializeField]
    protected MetaObjectResponse m_Response = new();

    public override void OnEventRaised(MetaObject value) => m_Response?.Invoke(value);

    protected override MetaObjectEvent.ValueChangedDelegate CreateCallback() => OnEventRaised;
}
