/*
 * An int channel asset; Call supplies the typed invocation that the base loop needs.
 */
namespace Fennick.Configs.DataTypes.Events;

public class IntEvent : ValueEvent<int, IntEvent.ValueChangedDelegate>
{
    public delegate void ValueChangedDelegate(int value);

    protected override void Call(ValueChangedDelegate callback, int value) => callback(value);
}
