/*
 * Tracks a count against a maximum, with every change of the count made here going through the
 * inherited value property.
 */
using Engine;

namespace Fennick.Configs.DataTypes.Events;

/// <summary>A magazine count with a maximum; only a lower maximum clamps the count.</summary>
public class AmmoEvent : ValueEvent<int, AmmoEvent.ValueChangedDelegate>
{
    public delegate void ValueChangedDelegate(int value);

    [SerializeField]
    private int m_MaxValue;

    public int maxValue
    {
        get => m_MaxValue;
        set
        {
            m_MaxValue = value;
            // With a count of 5, a maximum of 30 leaves it alone and a maximum of 3 sets it to 3.
            if (m_Value > m_MaxValue)
                this.value = m_MaxValue;
        }
    }

    public void Decrement()
    {
        // An empty magazine stays at zero and its value is not assigned again.
        if (m_Value == 0)
            return;
        value = m_Value - 1;
    }

    public void Reset() => value = m_MaxValue;

    protected override void Call(ValueChangedDelegate callback, int value) => callback(value);
}
