namespace SOEvents.UI;

/// <summary>An integer format for whole values and a one-decimal format otherwise; displays redraw when the value changes.</summary>
public class DecimalNumberFormat : BaseFormat
{
    public string m_IntegerFormat = "{0:F0}";
    public string m_DecimalFormat = "{0:F1}";
    public FloatEvent m_Value;

    public override string GetFormat()
    {
        float v = m_Value.value;
        float fraction = v - (float)System.Math.Truncate(System.Math.Abs(v));
        return fraction > 0.0001f ? m_DecimalFormat : m_IntegerFormat;
    }

    public override void Register(Action callback) => m_Value.Register(callback);

    public override void Unregister(Action callback) => m_Value.Unregister(callback);
}
