/*
 * Sets the component's enabled flag once in OnEnable and again on each channel notice, through one
 * cached delegate that Register and Unregister share.
 */
using Engine;
using SOEvents;

namespace Fennick.Game.Utils;

/// <summary>Enables a component from a boolean channel while this enabler is enabled.</summary>
public class MonoEnabler : SceneComponent
{
    [SerializeField] protected SceneComponent m_Component;
    [SerializeField] protected BoolEvent m_EnabledEvent;
    [SerializeField] protected bool m_ActivateOnFalse;

    private Action? m_Callback;

    protected override void OnEnable()
    {
        m_EnabledEvent.Register(callback);
        Enable();
    }

    protected override void OnDisable() => m_EnabledEvent?.Unregister(callback);

    /// <summary>
    /// The flag inverts the channel: true with m_ActivateOnFalse set gives false.
    /// </summary>
    public void Enable() => m_Component.enabled = m_EnabledEvent.value ^ m_ActivateOnFalse;

    private Action callback => m_Callback ??= Enable;
}
