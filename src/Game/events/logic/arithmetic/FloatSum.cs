/*
 * Narrows the double total to float, which can lose digits.
 */
namespace SOEvents;

public class FloatSum : Sum<FloatEvent, float>
{
    public override float ConvertToValue(double value) => (float)value;
}
