/*
 * A channel asset carrying an EnumLinkedContainer; the base class stores and notifies, and Call
 * invokes one typed callback.
 */
namespace Fennick.Configs.DataTypes.Events;

public class EnumLinkedContainerEvent : ValueEvent<EnumLinkedContainer, EnumLinkedContainerEvent.ValueChangedDelegate>
{
    public delegate void ValueChangedDelegate(EnumLinkedContainer value);

    protected override void Call(ValueChangedDelegate callback, EnumLinkedContainer value) => callback(value);
}
