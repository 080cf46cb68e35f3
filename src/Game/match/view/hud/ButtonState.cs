using Engine;
using Engine.UI;
using Timer = Fennick.UI.Elements.Timer;

namespace Fennick.UI.PlayerControl;

/// <summary>Switches its button between usable and greyed out every frame: usable while none of its timers runs.</summary>
public class ButtonState : SceneComponent
{
    [SerializeField] protected Timer[] m_Timers = Array.Empty<Timer>();

    protected Selectable? m_Button;

    protected override void Start() => m_Button = GetComponent<Selectable>();

    protected override void Update()
    {
        if (m_Button == null)
            return;
        bool usable = CheckConditions();
        // only a real change reaches the button and its listeners
        if (m_Button.interactable != usable)
            m_Button.interactable = usable;
    }

    public virtual bool CheckConditions() => !CheckTimers();

    public bool CheckTimers()
    {
        foreach (var timer in m_Timers)
        {
            if (timer != null && timer.IsRunning())
                return true;
        }
        return false;
    }
}
