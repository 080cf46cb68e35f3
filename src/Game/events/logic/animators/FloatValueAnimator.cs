/*
 * Supplies ValueAnimator's float conversions: frames narrow the double by a cast, the end value
 * goes through Convert.ToSingle.
 */
namespace SOEvents;

public class FloatValueAnimator : ValueAnimator<float, FloatEvent>
{
    protected override void UpdateValue(double value) => m_DisplayEvent.value = (float)value;

    protected override float ConvertValue(object value) => System.Convert.ToSingle(value, culture);

    protected override double ConvertToDouble(float value) => value;
}
