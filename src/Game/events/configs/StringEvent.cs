/*
 * A string channel asset that notifies listeners through Call.
 */
namespace Fennick.Configs.DataTypes.Events;

public class StringEvent : ValueEvent<string, StringEvent.ValueChangedDelegate>
{
    public delegate void ValueChangedDelegate(string value);

    public StringEvent()
    {
        // The base default would be null.
        m_Value = string.Empty;
    }

    protected override void Call(ValueChangedDelegate callback, string value) => callback(value);
}
