/*
 * A channel asset for FovSettings; the base class loops over listeners and Call invokes each.
 */
namespace Fennick.Configs.DataTypes.Events;

public class FovSettingsEvent : ValueEvent<FovSettings, FovSettingsEvent.ValueChangedDelegate>
{
    public delegate void ValueChangedDelegate(FovSettings value);

    protected override void Call(ValueChangedDelegate callback, FovSettings value) => callback(value);
}
