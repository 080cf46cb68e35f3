/*
 * A channel asset for a Sprite; the stored value is null until one is set.
 */
using Engine;

namespace Fennick.Configs.DataTypes.Events;

public class SpriteEvent : ValueEvent<Sprite, SpriteEvent.ValueChangedDelegate>
{
    public delegate void ValueChangedDelegate(Sprite value);

    protected override void Call(ValueChangedDelegate callback, Sprite value) => callback(value);
}
