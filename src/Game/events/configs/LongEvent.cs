/*
 * A long channel asset; Raise repeats the stored value, while a write replaces it first.
 */
namespace Fennick.Configs.DataTypes.Events;

public class LongEvent : ValueEvent<long, LongEvent.ValueChangedDelegate>
{
    public delegate void ValueChangedDelegate(long value);

    protected override void Call(ValueChangedDelegate callback, long value) => callback(value);
}
