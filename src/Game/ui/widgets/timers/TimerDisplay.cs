using Engine;
using Engine.UI;

namespace Fennick.UI.Elements;

/// <summary>Writes a timer's time into a text; the second being counted is shown, so 0.3 s left reads as 1.</summary>
public abstract class TimerDisplay : SceneComponent
{
    [SerializeField] protected bool m_Increasing;
    [SerializeField] protected Text m_Timer;

    public abstract string ConvertTimeToString(float seconds);

    public void SetTime(float elapsed, float left)
    {
        float t = m_Increasing ? elapsed : left;
        m_Timer.text = ConvertTimeToString(t + 1f);
    }

    public void SetZero() => m_Timer.text = ConvertTimeToString(0f);
}
