using Fennick.Configs.DataTypes.Events;

namespace Fennick;

/// <summary>One input of a configuration-family condition.</summary>
[Serializable]
public class ConditionData
{
    public ToggleEvent m_Event;
    public bool m_RequiredValue;

    public bool IsCorrect() => m_Event.value == m_RequiredValue;
}
