/*
 * Hands each EnumLinkedContainer notified by the channel to the serialized responses; the base
 * class binds OnEventRaised on enable and unbinds it on disable, so values sent in between are
 * missed.
 */
using Engine;

namespace Fennick.Configs.DataTypes.Events;

public class EnumLinkedContainerListener : ValueEventListener<EnumLinkedContainerEvent, EnumLinkedContainer, EnumLinkedContainerEvent.ValueChangedDelegate>
{
    [Serializable]
    public class EnumLinkedContainerResponse : ResponseList<EnumLinkedContainer>
    {
    }

    [SerializeField]
    protected EnumLinkedContainerResponse m_Response = new();

    public override void OnEventRaised(EnumLinkedContainer value) => m_Response?.Invoke(value);

    protected override EnumLinkedContainerEvent.ValueChangedDelegate CreateCallback() => OnEventRaised;
}
