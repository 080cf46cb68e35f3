using Engine;
using SOEvents;

namespace Fennick.Game.Utils;

/// <summary>Follows a boolean channel while enabled and re-applies it on every enable; without a channel it does nothing.</summary>
public abstract class BoolChannelInteractable : SceneComponent
{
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
            Apply(m_Event.value ^ m_ActivateOnFalse);
    }

    protected abstract void Apply(bool interactive);

    private Action callback => m_Callback ??= OnRaise;
}
