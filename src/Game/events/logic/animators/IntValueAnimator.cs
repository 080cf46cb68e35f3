/*
 * Supplies the int conversions: frames in between truncate toward zero (9.7 shows 9), while the
 * final value is rounded, halves to even.
 */
namespace SOEvents;

public class IntValueAnimator : ValueAnimator<int, IntEvent>
{
    protected override void UpdateValue(double value) => m_DisplayEvent.value = (int)value;

    protected override int ConvertValue(object value) => value is double d ? (int)System.Math.Round(d, MidpointRounding.ToEven) : System.Convert.ToInt32(value, culture);

    protected override double ConvertToDouble(int value) => value;
}
