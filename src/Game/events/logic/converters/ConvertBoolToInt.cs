/*
 * Maps true to 1 and false to 0 on each request.
 */
namespace SOEvents.UI;

public class ConvertBoolToInt : EventValueConvert<bool, BoolEvent, int, IntEvent>
{
    public override void Convert() => m_Result.value = m_Param.value ? 1 : 0;
}
