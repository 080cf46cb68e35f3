/*
 * A float channel asset; writing an equal number still notifies, through Call per listener.
 */
namespace Fennick.Configs.DataTypes.Events;

public class FloatEvent : ValueEvent<float, FloatEvent.ValueChangedDelegate>
{
    public delegate void ValueChangedDelegate(float value);

    protected override void Call(ValueChangedDelegate callback, float value) => callback(value);
}
