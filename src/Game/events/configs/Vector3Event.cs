/*
 * A vector channel asset using System.Numerics.Vector3; it holds the zero vector until set.
 */
using System.Numerics;

namespace Fennick.Configs.DataTypes.Events;

public class Vector3Event : ValueEvent<Vector3, Vector3Event.ValueChangedDelegate>
{
    public delegate void ValueChangedDelegate(Vector3 value);

    protected override void Call(ValueChangedDelegate callback, Vector3 value) => callback(value);
}
