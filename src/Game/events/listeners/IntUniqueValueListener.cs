namespace SOEvents.UI;

/// <summary>Responds only to values that differ from the last one it saw.</summary>
public class IntUniqueValueListener : IntListener
{
    [NonSerialized]
    private int m_PreviousValue;

    protected override void Awake()
    {
        base.Awake();
        if (m_Event != null)
            m_PreviousValue = m_Event.value;
    }

    protected override void OnRaise()
    {
        int current = m_Event.value;
        if (current == m_PreviousValue)
            return;
        m_PreviousValue = current;
        base.OnRaise();
    }
}
