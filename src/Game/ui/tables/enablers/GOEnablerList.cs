using Engine;
using SOEvents;

namespace Fennick.Game.Utils;

/// <summary>Switches a group of objects, in array order, from one boolean channel.</summary>
public class GOEnablerList : SceneComponent
{
    public enum ERegisterTime
    {
        Awake = 0,
        Start = 1,
    }

    [SerializeField] protected BoolEvent m_Event;
    [SerializeField] protected bool m_ActivateOnFalse;
    [SerializeField] protected ERegisterTime m_RegisterIn = ERegisterTime.Awake;
    [SerializeField] protected SceneObject[] m_Objects = System.Array.Empty<SceneObject>();
    protected bool m_StartReceived;

    private Action? m_Callback;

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
        if (m_StartReceived || m_RegisterIn != ERegisterTime.Start)
            OnRaise();
    }

    protected override void OnDestroy() => m_Event?.Unregister(callback);

    public void OnRaise()
    {
        var active = m_Event.value ^ m_ActivateOnFalse;
        foreach (var obj in m_Objects)
            obj.SetActive(active);
    }

    private void Register()
    {
        m_Event.Register(callback);
        OnRaise();
    }

    private Action callback => m_Callback ??= OnRaise;
}
