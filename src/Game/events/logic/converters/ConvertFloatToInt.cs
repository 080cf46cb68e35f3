/*
 * Multiplies before casting toward zero, so 2.75 with multiplier 10 gives 27.
 */
namespace SOEvents.UI;

public class ConvertFloatToInt : EventValueConvert<float, FloatEvent, int, IntEvent>
{
    public int m_Multiplier = 1;

    public override void Convert() => m_Result.value = (int)(m_Param.value * m_Multiplier);
}
