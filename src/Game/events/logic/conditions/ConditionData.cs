using Engine;

namespace SOEvents;

/// <summary>One input of a bool condition: the channel and the value it must hold.</summary>
[Serializable]
public class ConditionData
{
    public BoolEvent m_Event;
    public bool m_RequiredValue;

    public bool IsCorrect() => m_Event.value == m_RequiredValue;
}
