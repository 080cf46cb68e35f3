using Engine;

namespace Fennick.Configs.DataTypes.Events;

/// <summary>
/// Responds once, one delay after the last raise: a raise during a countdown restarts it. The count
/// runs on scaled frame time and only while the component is enabled.
/// </summary>
public class GameEventDelayedListener : SceneComponent
{
    [SerializeField]
    protected GameEvent m_Event;

    [SerializeField]
    protected ResponseList m_Response = new();

    [SerializeField]
    protected float m_ResponseDelayInSeconds;

    [SerializeField]
    protected bool m_RegisterInAwake;

    [NonSerialized]
    private float m_TimeElapsed = -1f;

    [NonSerialized]
    private GameEvent.ValueChangedDelegate? m_Callback;

    private float Idle => m_ResponseDelayInSeconds + 1f;

    private bool IsCounting => m_TimeElapsed >= 0f && m_TimeElapsed <= m_ResponseDelayInSeconds;

    protected override void Awake()
    {
        if (!m_RegisterInAwake)
            return;
        m_TimeElapsed = Idle;
        RegisterCallback();
    }

    protected override void OnEnable()
    {
        if (m_RegisterInAwake)
            return;
        // A countdown interrupted by disabling resumes where it stopped.
        if (!IsCounting)
            m_TimeElapsed = Idle;
        RegisterCallback();
    }

    protected override void OnDisable()
    {
        if (!m_RegisterInAwake)
            UnregisterCallback();
    }

    protected override void OnDestroy()
    {
        if (m_RegisterInAwake)
            UnregisterCallback();
    }

    protected override void Update()
    {
        if (m_TimeElapsed < 0f || m_TimeElapsed >= m_ResponseDelayInSeconds)
            return;
        m_TimeElapsed += Time.deltaTime;
        // Reaching the delay exactly counts as done; otherwise a count landing on it would stall there.
        if (m_TimeElapsed >= m_ResponseDelayInSeconds)
        {
            m_TimeElapsed = Idle;
            m_Response?.Invoke();
        }
    }

    public void OnEventRaised() => m_TimeElapsed = 0f;

    public void Stop() => m_TimeElapsed = Idle;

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

    private GameEvent.ValueChangedDelegate Callback => m_Callback ??= OnEventRaised;
}
