/*
 * Closes SequentialValueAnimator over float, writing each interpolated double to the display as a
 * float.
 */
namespace SOEvents;

public class SequentialFloatValueAnimator : SequentialValueAnimator<float, FloatEvent>
{
    protected override void UpdateValue(FloatEvent display, double value) => display.value = (float)value;

    protected override double ConvertToDouble(float value) => value;
}
