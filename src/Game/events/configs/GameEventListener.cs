/*
 * Turns a raise of a GameEvent into a call of the serialized responses, with one flag choosing
 * which pair of lifecycle methods registers and unregisters.
 */
using Engine;

namespace Fennick.Configs.DataTypes.Events;

/// <summary>
/// Bound while enabled, or, with <c>m_RegisterInEnable</c> cleared, from creation to destruction so it
/// also responds while disabled.
/// </summary>
public class GameEventListener : SceneComponent
{
    [SerializeField]
    protected GameEvent m_Event;

    [SerializeField]
    protected ResponseList m_Response = new();

    /// <summary>
    /// Read in all four lifecycle methods, so registering and unregistering pair up only if it
    /// keeps its value while the component lives.
    /// </summary>
    [SerializeField]
    protected bool m_RegisterInEnable = true;

    [NonSerialized]
    private GameEvent.ValueChangedDelegate? m_Callback;

    protected override void Awake()
    {
        if (!m_RegisterInEnable)
            RegisterCallback();
    }

    protected override void OnEnable()
    {
        if (m_RegisterInEnable)
            RegisterCallback();
    }

    protected override void OnDisable()
    {
        if (m_RegisterInEnable)
            UnregisterCallback();
    }

    protected override void OnDestroy()
    {
        if (!m_RegisterInEnable)
            UnregisterCallback();
    }

    public void OnEventRaised() => m_Response?.Invoke();

    private void RegisterCallback()
    {
        if (m_Event != null)
            m_Event.RegisterListener(Callback);
    }

    private void UnregisterCallback()
    {
        if (m_Event != null)
            m_Event.UnregisterListener(Callback);
    }

    /// <summary>
    /// Built on first use and then kept, so both calls pass the same delegate and re-enabling
    /// allocates no new one.
    /// </summary>
    private GameEvent.ValueChangedDelegate Callback => m_Callback ??= OnEventRaised;
}
