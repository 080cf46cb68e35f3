/*
 * A rotation channel asset; until a value is set, the base default is all zeros, not the identity.
 */
using System.Numerics;

namespace Fennick.Configs.DataTypes.Events;

public class QuaternionEvent : ValueEvent<Quaternion, QuaternionEvent.ValueChangedDelegate>
{
    public delegate void ValueChangedDelegate(Quaternion value);

    protected override void Call(ValueChangedDelegate callback, Quaternion value) => callback(value);
}
