/*
 * A selection state channel whose callbacks receive the value as an argument; Call adapts the
 * base's notification to the typed delegate.
 */
namespace Fennick.Configs.DataTypes.Events;

public class CharacterSelectionStateEvent : ValueEvent<CharacterSelectionState, CharacterSelectionStateEvent.ValueChangedDelegate>
{
    public delegate void ValueChangedDelegate(CharacterSelectionState value);

    protected override void Call(ValueChangedDelegate callback, CharacterSelectionState value) => callback(value);
}
