using Engine;

namespace Fennick.Configs.DataTypes.Events;

/// <summary>
/// A bool channel with a default. Resets notify once until the value is written or toggled again,
/// which the mark tracks.
/// </summary>
public class ToggleEvent : ValueEvent<bool, ToggleEvent.ValueChangedDelegate>
{
    public delegate void ValueChangedDelegate(bool value);

    [SerializeField]
    protected bool m_Default;

    [NonSerialized]
    private bool m_Resseted;

    public override bool value
    {
        get => m_Value;
        set
        {
            m_Value = value;
            Notify(value);
            m_Resseted = false;
        }
    }

    public void Toggle() => value = !m_Value;

    public void Reset()
    {
        if (m_Resseted)
            return;
        m_Resseted = true;
        m_Value = m_Default;
        Notify(m_Default);
        // A callback that wrote the value cleared the mark; the reset still counts as done.
        m_Resseted = true;
    }

    public void ResetWithoutNotify()
    {
        m_Resseted = true;
        m_Value = m_Default;
    }

    protected override void Call(ValueChangedDelegate callback, bool value) => callback(value);
}
