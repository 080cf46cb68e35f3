using Engine;

namespace SOEvents.UI;

/// <summary>Shared part of the listeners that drive a parameter of the animator on the same object.</summary>
public abstract class AnimatorParameterListener<EventType> : BaseListener<EventType> where EventType : SOEvent
{
    [NonSerialized]
    protected Animator? m_Animator;

    [SerializeField]
    protected string m_ParamName;

    protected override void Awake()
    {
        base.Awake();
        m_Animator = GetComponent<Animator>();
    }

    protected override void OnEnable()
    {
        if (m_Animator == null)
        {
            Log.Warning($"{GetType().Name}::OnEnable no animator on {name}", this);
            return;
        }
        base.OnEnable();
    }

    protected override void OnRaise()
    {
        Apply(m_Animator!);
        // Apply at once instead of on the animator's next frame.
        m_Animator!.Update(0f);
    }

    protected abstract void Apply(Animator animator);
}
