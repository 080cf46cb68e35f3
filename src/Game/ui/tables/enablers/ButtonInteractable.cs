using Engine;
using Engine.UI;
using SOEvents;

namespace Fennick.Game.Utils;

/// <summary>Makes a button interactive from a boolean channel while enabled.</summary>
public class ButtonInteractable : SceneComponent
{
    [SerializeField] protected Button m_Button;
    [SerializeField] protected BoolEvent m_Event;
    [SerializeField] protected bool m_ActivateOnFalse;

    private Action? m_Callback;

    protected override void OnEnable()
    {
        if (m_Event == null)
            return;
        m_Event.Register(callback);
        OnRaise();
    }

    protected override void OnDisable() => m_Event?.Unregister(callback);

    public void OnRaise()
    {
        if (m_Event != null)
            m_Button.interactable = m_Event.value ^ m_ActivateOnFalse;
    }

    private Action callback => m_Callback ??= OnRaise;
}
