/*
 * A raise of m_ValueEvent runs OnValueChanged, which snapshots the target and the shown number and
 * sets m_Progress to 0. Update advances the progress, passes the eased number to the subclass's
 * UpdateValue and, once progress reaches 1, raises the finish channel and calls ForceValue.
 * ForceValue writes the end value and parks m_Progress at Idle; a raise of m_ForceFinish goes
 * there directly. Subclasses must override the three conversion methods, because the base versions
 * throw.
 */
using System.Globalization;
using Engine;
using Fennick.Configs;

namespace SOEvents;

/// <summary>
/// Moves a display channel from what it shows towards a target channel's value over a duration, along an easing curve,
/// raising the display every frame. Values are kept in double precision, so int and long displays end on the exact target.
/// </summary>
public class ValueAnimator<ValueType, EventType> : SceneComponent where EventType : BaseEvent<ValueType>
{
    public enum AnimateOn
    {
        Increase = 0,
        Decrease = 1,
        Both = 2,
    }

    /// <summary>
    /// Targets closer than this to the shown number start no animation.
    /// </summary>
    private const double Tolerance = 0.00001f;
    /// <summary>
    /// Lies above 1, the limit up to which Update works, and so means no animation.
    /// </summary>
    private const float Idle = 2f;

    public SOEvent? m_ForceFinish;
    public SOEvent? m_OnAnimationFinished;
    public BoolEvent? m_ValueIsAnimating;
    public EventType m_ValueEvent;
    public EventType m_DisplayEvent;
    public CurveVariable m_Curve;
    public float m_Duration;
    public AnimateOn m_AnimateOn = AnimateOn.Both;
    public bool m_AnimateOnAwake;
    [NonSerialized] protected double m_OldValue;
    [NonSerialized] protected double m_NewValue;
    [NonSerialized] protected float m_Progress = Idle;
    [NonSerialized] protected float m_DurationModifier = -1f;

    [NonSerialized] private Action? m_OnChanged;
    [NonSerialized] private Action? m_Force;

    private Action OnChanged => m_OnChanged ??= OnValueChanged;
    private Action Force => m_Force ??= ForceValue;

    internal bool animating => m_Progress <= 1f;

    /// <summary>
    /// A running animation keeps its progress and continues at the new rate; 0.5 seconds gives a
    /// rate of 2 per second.
    /// </summary>
    public float duration
    {
        set
        {
            m_Duration = value;
            m_DurationModifier = 1f / value;
        }
    }

    protected override void Awake()
    {
        m_DurationModifier = 1f / m_Duration;
        m_ValueEvent.Register(OnChanged);
        m_ForceFinish?.Register(Force);
        // With the flag set, the display animates from its present value to the target; otherwise
        // it takes the target at once below.
        if (m_AnimateOnAwake)
        {
            OnValueChanged();
            return;
        }
        try
        {
            if (m_ValueEvent.ToObject() is { } value)
            {
                m_DisplayEvent.value = ConvertValue(value);
                m_OldValue = ConvertToDouble(m_DisplayEvent.value);
            }
        }
        catch (Exception e) when (e is not NotImplementedException)
        {
            // a value that does not convert leaves the display as it is
        }
    }

    protected override void OnDestroy()
    {
        m_ValueEvent?.Unregister(OnChanged);
        m_ForceFinish?.Unregister(Force);
    }

    private void OnValueChanged()
    {
        if (m_ValueEvent.ToObject() is null || m_DisplayEvent.ToObject() is null)
            return;
        double target, shown;
        try
        {
            target = ConvertToDouble(m_ValueEvent.value);
            shown = ConvertToDouble(m_DisplayEvent.value);
        }
        catch (Exception e) when (e is not NotImplementedException)
        {
            return;
        }
        // Both ends are stored before the direction check, because ForceValue computes its result
        // from them.
        m_NewValue = target;
        m_OldValue = shown;
        if (System.Math.Abs(target - shown) < Tolerance)
            return;
        // A change in the direction that is not animated is shown at once: with Increase, going
        // from 10 to 4 jumps to 4.
        if ((m_AnimateOn == AnimateOn.Increase && target < shown) || (m_AnimateOn == AnimateOn.Decrease && target > shown))
        {
            ForceValue();
            return;
        }
        // A change during a run restarts from what is shown: at 4 on the way to 10, a new target
        // of 20 animates from 4 to 20.
        m_Progress = 0f;
        if (m_ValueIsAnimating is not null)
            m_ValueIsAnimating.value = true;
    }

    protected override void Update()
    {
        if (m_Progress > 1f)
            return;
        m_Progress += Engine.Time.deltaTime * m_DurationModifier;
        UpdateValue(CalculateValue(m_Progress));
        if (m_Progress < 1f)
            return;
        if (m_ValueIsAnimating is not null)
            m_ValueIsAnimating.value = false;
        m_OnAnimationFinished?.Raise();
        ForceValue();
    }

    private double CalculateValue(float progress)
    {
        // Without a curve the motion is linear. From 100 to 200, an eased 0.25 gives 125.
        double eased = m_Curve is null ? progress : m_Curve.m_Value.Evaluate(progress);
        return m_OldValue + (m_NewValue - m_OldValue) * eased;
    }

    private void ForceValue()
    {
        // The end value also passes through the curve, so the curve must evaluate to 1 at progress
        // 1 for the display to land on the target.
        m_DisplayEvent.value = ConvertValue(CalculateValue(1f));
        m_Progress = Idle;
    }

    protected virtual void UpdateValue(double value) => throw new NotImplementedException();

    /// <summary>
    /// Receives either the channel's boxed value, from Awake, or a boxed double, from ForceValue.
    /// </summary>
    protected virtual ValueType ConvertValue(object value) => throw new NotImplementedException();

    protected virtual double ConvertToDouble(ValueType value) => throw new NotImplementedException();

    protected static CultureInfo culture => CultureInfo.CurrentCulture;
}
