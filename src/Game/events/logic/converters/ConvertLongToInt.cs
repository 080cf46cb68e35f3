namespace SOEvents.UI;

public class ConvertLongToInt : EventValueConvert<long, LongEvent, int, IntEvent>
{
    // the low 32 bits: values outside the int range wrap
    public override void Convert() => m_Result.value = unchecked((int)m_Param.value);
}
