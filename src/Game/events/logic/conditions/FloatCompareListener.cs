/*
 * Widens float to double exactly, so the base class compares without rounding.
 */
namespace SOEvents;

public class FloatCompareListener : BaseCompareListener<float, FloatEvent>
{
    public override double ConvertToDouble(float value) => value;
}
