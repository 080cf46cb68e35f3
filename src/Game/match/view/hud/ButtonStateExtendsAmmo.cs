using Engine;
using Fennick.Configs.DataTypes.Events;

namespace Fennick.UI.PlayerControl;

/// <summary>
/// A button that also follows the magazine: reload works while it is not full; inverted (shoot) while it is not empty.
/// </summary>
public class ButtonStateExtendsAmmo : ButtonState
{
    [SerializeField] private AmmoEvent m_AmmoEvent;
    [SerializeField] private bool m_Invert;

    public override bool CheckConditions()
    {
        if (CheckTimers())
            return false;
        if (m_AmmoEvent == null)
            return true;
        return m_AmmoEvent.value != (m_Invert ? 0 : m_AmmoEvent.maxValue);
    }
}
