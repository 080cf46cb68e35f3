using Engine;
using BoolEvent = SOEvents.BoolEvent;

namespace Fennick.UI.PlayerControl;

/// <summary>A button a flag can decide over: while the flag reads <c>m_OverrideOn</c> the timers are not consulted.</summary>
public class ButtonStateExtendsEvent : ButtonState
{
    [SerializeField] private BoolEvent m_OverrideEvent;
    [SerializeField] private bool m_OverrideOn = true;
    [SerializeField] private bool m_InvertEventCondition;

    public override bool CheckConditions()
    {
        if (m_OverrideEvent != null && m_OverrideEvent.value == m_OverrideOn)
            return m_OverrideOn ^ m_InvertEventCondition;
        return !CheckTimers();
    }
}
