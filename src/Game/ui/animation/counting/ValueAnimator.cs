using System.Globalization;
using Engine;
using Engine.UI;
using Fennick.Configs;
using SOEvents.UI;

namespace Fennick.UI.Elements;

/// <summary>
/// A text that counts from the shown number to a new one along an easing curve instead of jumping. It switches its own
/// per-frame processing on while it counts. Counts run in double precision and end on the exact target, so large
/// numbers (beyond 2^24) neither skip nor land next to it.
/// </summary>
public abstract class ValueAnimator<ValueType> : SceneComponent
{
    [Flags]
    public enum EAnimationDirection
    {
        Nothing = 0,
        OnIncrease = 1,
        OnDecrease = 2,
        Everything = 255,
    }

    public enum EComparisons
    {
        Lesser = -1,
        Equal = 0,
        Greater = 1,
    }

    [SerializeField] protected CurveVariable m_AnimationCurve;
    [SerializeField] protected EAnimationDirection m_Animate = EAnimationDirection.Everything;
    [SerializeField] protected float m_Duration;
    [SerializeField] protected Text m_TextField;
    protected ValueType m_CurrentValue = default!;
    protected double m_Start;
    protected double m_End;
    protected ValueType m_Target = default!;
    protected float m_Progress;
    protected float m_DurationMultiplier;
    protected bool m_Animating;
    protected BaseFormat? m_Format;

    public bool animationRunning => m_Animating;

    public ValueType currentValue => m_CurrentValue;

    protected override void Awake()
    {
        m_Format = GetComponent<BaseFormat>();
        m_DurationMultiplier = 1f / m_Duration;
        enabled = m_Animating;
    }

    protected override void OnDisable()
    {
        // Hidden during a count: the end value stays shown.
        if (m_Animating)
            Finish();
    }

    public void SetValue(ValueType targetValue)
    {
        var comparison = System.Math.Sign(Comparer<ValueType>.Default.Compare(m_CurrentValue, targetValue));
        if (comparison == (int)EComparisons.Equal)
            return;
        var direction = comparison == (int)EComparisons.Lesser ? EAnimationDirection.OnIncrease : EAnimationDirection.OnDecrease;
        if ((m_Animate & direction) == 0)
        {
            SetValueWithoutAnimate(targetValue);
            return;
        }
        // A count under way restarts from the value shown now.
        m_Start = ConvertToFloat(m_CurrentValue);
        m_End = ConvertToFloat(targetValue);
        m_Target = targetValue;
        m_Progress = 0f;
        m_Animating = true;
        enabled = true;
    }

    public void SetValueWithoutAnimate(ValueType currentValue)
    {
        m_CurrentValue = currentValue;
        if (m_TextField != null)
            m_TextField.text = Fennick.Game.Utils.Common.FormatString(m_Format, DecimalText(currentValue));
    }

    protected override void Update()
    {
        if (!m_Animating)
            return;
        m_Progress += Time.deltaTime * m_DurationMultiplier;
        if (m_Progress > 1f)
        {
            Finish();
            return;
        }
        var p = float.IsNaN(m_Progress) ? 1f : System.Math.Clamp(m_Progress, 0f, 1f);
        SetValueWithoutAnimate(ConvertToValueType(m_Start + (m_End - m_Start) * m_AnimationCurve.m_Value.Evaluate(p)));
    }

    /// <summary>The number as a double, so that 64-bit counts stay exact far beyond a float's 24 bits.</summary>
    protected abstract double ConvertToFloat(ValueType value);

    protected abstract ValueType ConvertToValueType(double value);

    private static string DecimalText(ValueType value) =>
        value is IFormattable formattable ? formattable.ToString(null, CultureInfo.InvariantCulture) : value?.ToString() ?? string.Empty;

    private void Finish()
    {
        m_Animating = false;
        SetValueWithoutAnimate(m_Target);
        enabled = false;
    }
}
