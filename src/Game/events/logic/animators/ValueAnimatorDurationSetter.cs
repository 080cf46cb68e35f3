/*
 * Awake finds the animator, and while the component is enabled each raise of m_Duration is passed
 * to the animator's duration setter.
 */
using Engine;

namespace SOEvents;

/// <summary>Feeds the duration of the value animator on its scene object from a float channel.</summary>
public class ValueAnimatorDurationSetter<ValueType, EventType> : SceneComponent where EventType : BaseEvent<ValueType>
{
    public FloatEvent m_Duration;
    [NonSerialized] protected ValueAnimator<ValueType, EventType>? m_Animator;

    [NonSerialized] private Action? m_OnDuration;

    private Action OnDuration => m_OnDuration ??= OnDurationChange;

    protected override void Awake() => m_Animator = GetComponent<ValueAnimator<ValueType, EventType>>();

    protected override void OnEnable()
    {
        m_Duration.Register(OnDuration);
        // Applies the present value at once, since raises were not followed while disabled.
        OnDurationChange();
    }

    protected override void OnDisable() => m_Duration.Unregister(OnDuration);

    private void OnDurationChange()
    {
        // Without a matching animator on the object the raise is ignored.
        if (m_Animator is not null)
            m_Animator.duration = m_Duration.value;
    }
}
