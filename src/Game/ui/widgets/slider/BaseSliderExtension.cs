/*
 * Base for components that attach to a BaseSlider and pick, through m_RegisterIn, the lifecycle
 * step that subscribes them. Awake, OnEnable and Start each offer the register action with their
 * own state, and TryRegisterAction runs it where the state matches. Subclasses supply Register and
 * Unregister.
 */
using Engine;

namespace Fennick.UI.Elements;

/// <summary>An add-on beside a slider that subscribes to it when created, when enabled or at its first frame.</summary>
public abstract class BaseSliderExtension : SceneComponent
{
    public enum ERegister
    {
        Created = 0,
        Enabled = 1,
        Started = 2,
    }

    [SerializeField] protected BaseSlider m_Slider;
    [SerializeField] protected ERegister m_RegisterIn = ERegister.Created;

    private Action? m_Register;
    private Action? m_Unregister;

    protected override void Awake()
    {
        // The lookup comes first because in Created mode the next call runs Register, which may
        // already use m_Slider.
        if (m_Slider == null)
            Initialize();
        TryRegisterAction(register, ERegister.Created);
    }

    protected override void OnEnable() => TryRegisterAction(register, ERegister.Enabled);

    protected override void Start() => TryRegisterAction(register, ERegister.Started);

    protected override void OnDisable() => TryRegisterAction(unregister, ERegister.Enabled);

    protected override void OnDestroy()
    {
        // Created and Started subscriptions last through disabling and end here; Enabled mode
        // drops its own in OnDisable.
        if (m_RegisterIn != ERegister.Enabled)
            Unregister();
    }

    /// <summary>Takes the slider on the same object.</summary>
    public virtual void Initialize() => m_Slider = GetComponent<BaseSlider>()!;

    public void TryRegisterAction(Action action, ERegister state)
    {
        if (state == m_RegisterIn)
            action();
    }

    public abstract void Register();

    public abstract void Unregister();

    private Action register => m_Register ??= Register;
    private Action unregister => m_Unregister ??= Unregister;
}
