using Engine;
using SOEvents;

namespace Fennick.UI.Elements;

/// <summary>
/// The value model behind every slider-like widget: a value snapped to the step and clamped into the bounds, and a
/// progress 0..1 that drives what is drawn. Dragging sets the progress (continuous) while the value steps; setting
/// the value moves the progress to match.
/// </summary>
public class BaseSlider : SceneComponent
{
    [Serializable]
    public class FloatEvent : ResponseList<float>
    {
    }

    public delegate void ProgressChanged(float progress);

    private const float Threshold = 0.0001f;

    [SerializeField] protected SOEvents.FloatEvent m_ValueEvent;
    [SerializeField] protected float m_StepSize = 1f;
    [SerializeField] protected float m_MinValue;
    [SerializeField] protected float m_MaxValue = 1f;
    [SerializeField] protected float m_Value;
    [SerializeField] protected float m_Progress;
    [SerializeField] protected FloatEvent m_OnValueChanged = new();
    [SerializeField] protected Curve m_ProgressCurve;

    protected ProgressChanged? m_ProgressChanged;

    private Action? m_ChannelCallback;

    public float minValue
    {
        get => m_MinValue;
        set => ChangeMinValue(value);
    }

    public float maxValue
    {
        get => m_MaxValue;
        set => ChangeMaxValue(value);
    }

    public float value
    {
        get => m_Value;
        set => ChangeValue(value, false);
    }

    public float progress
    {
        get => m_Progress;
        set => ChangeProgress(value);
    }

    protected override void OnEnable()
    {
        // Listeners that subscribed earlier see the current state before the channel is read.
        m_OnValueChanged?.Invoke(m_Value);
        m_ProgressChanged?.Invoke(m_Progress);
        if (m_ValueEvent != null)
        {
            m_ValueEvent.Register(channelCallback);
            ChangeValue(m_ValueEvent.value, false);
        }
    }

    protected override void OnDisable() => m_ValueEvent?.Unregister(channelCallback);

    public void ChangeMinValue(float newMinValue)
    {
        if (newMinValue >= m_MaxValue)
            return;
        m_MinValue = newMinValue;
        m_Value = ClampIntoBounds(m_Value);
        ChangeValue(m_Value, true);
    }

    public void ChangeMaxValue(float newMaxValue)
    {
        if (newMaxValue <= m_MinValue)
            return;
        m_MaxValue = newMaxValue;
        m_Value = ClampIntoBounds(m_Value);
        ChangeValue(m_Value, true);
    }

    public void ChangeValue(float newValue, bool bForce)
    {
        var evaluated = EvaluateValue(newValue);
        if (!bForce && MathF.Abs(evaluated - m_Value) < Threshold)
            return;
        m_Value = evaluated;
        OnValueChanged(evaluated);
        // The hook may have assigned the value again (caps), so the progress follows what it left.
        m_Progress = EvaluateProgress((m_Value - m_MinValue) / (m_MaxValue - m_MinValue));
        OnProgressChanged(m_Progress);
    }

    public void ChangeProgress(float newProgress)
    {
        var clamped = MathF.Max(Min(newProgress, 1f), 0f);
        m_Progress = clamped;
        OnProgressChanged(clamped);
        // The progress is not recomputed from the snapped value, so a dragged handle moves continuously.
        var evaluated = EvaluateValue(m_MinValue + EvaluateProgress(newProgress) * (m_MaxValue - m_MinValue));
        if (MathF.Abs(evaluated - m_Value) < Threshold)
            return;
        m_Value = evaluated;
        OnValueChanged(evaluated);
    }

    /// <summary>Snaps to the nearest multiple of the step (ties to even), then clamps into the bounds.</summary>
    public float EvaluateValue(float v)
    {
        double steps = v / m_StepSize;
        var snapped = m_StepSize * (float)System.Math.Round(steps, MidpointRounding.ToEven);
        return MathF.Max(Min(snapped, m_MaxValue), m_MinValue);
    }

    public float EvaluateProgress(float fraction) => m_ProgressCurve != null ? m_ProgressCurve.Evaluate(fraction) : fraction;

    public void RegisterValueChanged(Action<float> callback) => m_OnValueChanged.AddListener(callback);

    public void UnregisterValueChanged(Action<float> callback) => m_OnValueChanged.RemoveListener(callback);

    public void RegisterProgressChanged(ProgressChanged callback) => m_ProgressChanged += callback;

    /// <summary>Removes the most recently added equal callback; an absent one changes nothing.</summary>
    public void UnregisterProgressChanged(ProgressChanged callback) => m_ProgressChanged -= callback;

    public virtual void OnMinValueChanged(float newMinValue)
    {
    }

    public virtual void OnMaxValueChanged(float newMaxValue)
    {
    }

    public virtual void OnValueChanged(float newValue)
    {
        if (m_ValueEvent != null)
            m_ValueEvent.value = newValue;
        m_OnValueChanged?.Invoke(m_Value);
    }

    public virtual void OnProgressChanged(float newProgress) => m_ProgressChanged?.Invoke(m_Progress);

    private float ClampIntoBounds(float v) => MathF.Max(Min(v, m_MaxValue), m_MinValue);

    /// <summary>The smaller of the two where a value that is not a number becomes the limit.</summary>
    private static float Min(float v, float limit) => float.IsNaN(v) || v > limit ? limit : v;

    private Action channelCallback => m_ChannelCallback ??= () => ChangeValue(m_ValueEvent.value, false);
}
