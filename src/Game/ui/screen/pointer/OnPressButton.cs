/*
 * Forwards pointer down and up to two event groups. Fire invokes a group's interactible event only
 * if the button beside it is interactable or there is no button, and then the any-time event
 * regardless. m_PointerDown remembers an unfinished press, so that OnDisable can schedule the
 * missing release through InvokePointerUp and listeners still get an up for their down.
 */
using Engine;
using Engine.UI;

namespace Fennick.UI.Elements;

/// <summary>Reports pointer down and up separately; a press cut short by disabling is released 0.1 s later.</summary>
public class OnPressButton : SceneComponent, IPointerDownHandler, IPointerUpHandler
{
    [Serializable]
    public class EventGroup
    {
        public ResponseList m_AnyTimeEvent = new();
        public ResponseList m_InteractibleEvent = new();
    }

    public EventGroup m_OnPointerDown = new();
    public EventGroup m_OnPointerUp = new();

    [NonSerialized]
    private Button? m_Button;
    [NonSerialized]
    private bool m_PointerDown;

    protected override void Awake() => m_Button = GetComponent<Button>();

    protected override void OnDisable()
    {
        if (m_PointerDown)
            Invoke(nameof(InvokePointerUp), 0.1f);
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        m_PointerDown = true;
        Fire(m_OnPointerDown);
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        m_PointerDown = false;
        Fire(m_OnPointerUp);
    }

    /// <summary>
    /// The simulated release has no event data, so OnPointerUp must not read its argument.
    /// </summary>
    public void InvokePointerUp() => OnPointerUp(null!);

    private void Fire(EventGroup group)
    {
        if (m_Button is null || m_Button.interactable)
            group.m_InteractibleEvent.Invoke();
        group.m_AnyTimeEvent.Invoke();
    }
}
