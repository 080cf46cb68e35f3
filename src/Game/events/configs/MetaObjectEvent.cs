/*
 * A channel asset carrying a MetaObject; listeners receive the stored reference or value through
 * Call.
 */
namespace Fennick.Configs.DataTypes.Events;

public class MetaObjectEvent : ValueEvent<MetaObject, MetaObjectEvent.ValueChangedDelegate>
{
    public delegate void ValueChangedDelegate(MetaObject value);

    protected override void Call(ValueChangedDelegate callback, MetaObject value) => callback(value);
}
