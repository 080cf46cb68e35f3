using Engine;

namespace SOEvents.UI;

/// <summary>Sets a trigger of the animator on the same object on every raise.</summary>
public class AnimatorTriggerListener : BaseListener<SOEvent>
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
            Log.Warning($"AnimatorTriggerListener::OnEnable no animator on {name}", this);
            return;
        }
        base.OnEnable();
    }

    protected override void OnRaise()
    {
        m_Animator!.SetTrigger(m_ParamName);
        m_Animator!.Update(0f);
    }
}
