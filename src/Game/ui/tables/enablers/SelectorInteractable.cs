using Engine;
using Fennick.UI.Elements;
using SOEvents;

namespace Fennick.Game.Utils;

/// <summary>Locks a selector's clicks from a boolean channel while enabled.</summary>
public class SelectorInteractable : SceneComponent
{
    [SerializeField] protected Selector m_Selector;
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

    /// <summary>Clicks are disabled exactly when the value equals the activate-on-false flag.</summary>
    public void OnRaise()
    {
        if (m_Event != null)
            m_Selector.interactable = m_Event.value ^ m_ActivateOnFalse;
    }

    private Action callback => m_Callback ??= OnRaise;
}
