using Engine;
using SOEvents;

namespace Fennick.UI.MainMenu;

/// <summary>
/// A notice shown for a set time: when the time is up it asks to be hidden, and it hides only when told to, so an
/// animation or another owner decides when it really goes.
/// </summary>
public class Notification : SceneComponent
{
    [SerializeField] protected SOEvent? m_ShowNotification;
    [SerializeField] protected SOEvent? m_RequestHideNotification;
    [SerializeField] protected SOEvent? m_HideNotification;
    [SerializeField] protected float m_Duration = 3f;
    [SerializeField] protected float m_ElapsedTime;
    [SerializeField] protected bool m_Open;

    [NonSerialized] private Action? m_OnShow;
    [NonSerialized] private Action? m_OnHide;

    private Action onShow => m_OnShow ??= Activate;
    private Action onHide => m_OnHide ??= Deactivate;

    public bool open => m_Open;

    protected override void Awake()
    {
        m_ShowNotification?.Register(onShow);
        m_HideNotification?.Register(onHide);
        sceneObject.SetActive(false);
    }

    protected override void OnEnable()
    {
        m_ElapsedTime = 0f;
        m_Open = true;
    }

    protected override void OnDestroy()
    {
        m_ShowNotification?.Unregister(onShow);
        m_HideNotification?.Unregister(onHide);
    }

    public virtual void Activate()
    {
        sceneObject.SetActive(true);
        m_ElapsedTime = 0f;
        m_Open = true;
    }

    public virtual void Deactivate() => sceneObject.SetActive(false);

    protected override void Update()
    {
        if (!m_Open)
            return;
        m_ElapsedTime += Engine.Time.unscaledDeltaTime;
        if (m_ElapsedTime < m_Duration)
            return;
        // closed before asking: the hide request may show the next notice at once, which opens it again
        m_Open = false;
        m_RequestHideNotification?.Raise();
    }
}
