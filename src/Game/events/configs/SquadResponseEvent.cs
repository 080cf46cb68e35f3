using Fennick.VarnexData;

namespace Fennick.Configs.DataTypes.Events;

/// <summary>Holds the last squad record that carried an id; records without one are ignored.</summary>
public class SquadResponseEvent : ValueEvent<SquadResponse, SquadResponseEvent.ValueChangedDelegate>
{
    public delegate void ValueChangedDelegate(SquadResponse value);

    public override SquadResponse value
    {
        get => m_Value;
        set
        {
            if (value?._id is null)
                return;
            m_Value = value;
            Notify(value);
        }
    }

    protected override void Call(ValueChangedDelegate callback, SquadResponse value) => callback(value);
}
