/*
 * Supplies the long conversions: frames in between truncate toward zero (-2.8 shows -2), while the
 * final value is rounded, halves to even.
 */
namespace SOEvents;

public class LongValueAnimator : ValueAnimator<long, LongEvent>
{
    protected override void UpdateValue(double value) => m_DisplayEvent.value = (long)value;

    protected override long ConvertValue(object value) => value is double d ? (long)System.Math.Round(d, MidpointRounding.ToEven) : System.Convert.ToInt64(value, culture);

    protected override double ConvertToDouble(long value) => value;
}
