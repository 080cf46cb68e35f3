using Engine;

namespace SOEvents.UI;

/// <summary>Drives a bool parameter of the animator on the same object.</summary>
public class AnimatorBoolListener : BaseListener<BoolEvent>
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
            Log.Warning($"AnimatorBoolListener::OnEnable no animator on {name}", this);
            return;
        }
        base.OnEnable();
    }

    protected override void OnRaise()
    {
        m_Animator!.SetBool(m_ParamName, m_Event.value);
        // Apply at once instead of on the animator's next frame.
        m_Animator!.Update(0f);
    }
}
