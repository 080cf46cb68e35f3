using Engine;
using SOEvents;

namespace Fennick.Game.Utils;

/// <summary>
/// The registration timing of the object enablers: they listen from creation (or their first frame) until destroyed,
/// also while their object is inactive, and re-apply on every enable after that moment.
/// </summary>
public abstract class BoolChannelEnabler : SceneComponent
{
    public enum ERegisterTime
    {
        Awake = 0,
        Start = 1,
    }

    [SerializeField] protected BoolEvent m_Event;
    [SerializeField] protected bool m_ActivateOnFalse;
    [SerializeField] protected ERegisterTime m_RegisterIn = ERegisterTime.Awake;
    protected bool m_StartReceived;

    private Action? m_Callback;

    /// <summary>The channel's value, or its negation with activate-on-false.</summary>
    protected bool targetState => m_Event.value ^ m_ActivateOnFalse;

    protected override void Awake()
    {
        if (m_RegisterIn == ERegisterTime.Awake)
            Register();
    }

    protected override void Start()
    {
        if (m_RegisterIn == ERegisterTime.Start)
            Register();
        m_StartReceived = true;
    }

    protected override void OnEnable()
    {
        // One that registers on its first frame leaves the enable before it alone.
        if (m_Event != null && (m_StartReceived || m_RegisterIn != ERegisterTime.Start))
            OnRaise();
    }

    protected override void OnDestroy() => m_Event?.Unregister(callback);

    public abstract void OnRaise();

    private void Register()
    {
        if (m_Event == null)
            return;
        m_Event.Register(callback);
        OnRaise();
    }

    private Action callback => m_Callback ??= OnRaise;
}
