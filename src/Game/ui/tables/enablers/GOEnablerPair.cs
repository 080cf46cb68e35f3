/*
 * Lets four optional channels switch this object: two activate it and two deactivate it. The
 * channels come in two kinds with different delegate types, so each action is wrapped in two
 * cached delegates. No state is applied at registration; the object changes only when a channel is
 * raised.
 */
using Engine;
using SOEvents;
using GameEvent = Fennick.Configs.DataTypes.Events.GameEvent;

namespace Fennick.Game.Utils;

/// <summary>Activates its own object from one pair of channels and deactivates it from another.</summary>
public class GOEnablerPair : SceneComponent
{
    [SerializeField] protected GameEvent m_EnableEvent;
    [SerializeField] protected SOEvent m_EnableSOEvent;
    [SerializeField] protected GameEvent m_DisableEvent;
    [SerializeField] protected SOEvent m_DisableSOEvent;

    private Action? m_Enable;
    private Action? m_Disable;
    private GameEvent.ValueChangedDelegate? m_EnableConfig;
    private GameEvent.ValueChangedDelegate? m_DisableConfig;

    protected override void Awake()
    {
        // Registration lasts until destruction, not until disable: DisableObject deactivates this
        // very object, and listeners dropped at that point could never bring it back.
        m_EnableEvent?.RegisterListener(enableConfig);
        m_EnableSOEvent?.Register(enable);
        m_DisableEvent?.RegisterListener(disableConfig);
        m_DisableSOEvent?.Register(disable);
    }

    protected override void OnDestroy()
    {
        m_EnableEvent?.UnregisterListener(enableConfig);
        m_EnableSOEvent?.Unregister(enable);
        m_DisableEvent?.UnregisterListener(disableConfig);
        m_DisableSOEvent?.Unregister(disable);
    }

    public void EnableObject() => sceneObject.SetActive(true);

    public void DisableObject() => sceneObject.SetActive(false);

    /// <summary>
    /// Cached so that registering and unregistering use the same delegate instance.
    /// </summary>
    private Action enable => m_Enable ??= EnableObject;
    private Action disable => m_Disable ??= DisableObject;
    private GameEvent.ValueChangedDelegate enableConfig => m_EnableConfig ??= EnableObject;
    private GameEvent.ValueChangedDelegate disableConfig => m_DisableConfig ??= DisableObject;
}
