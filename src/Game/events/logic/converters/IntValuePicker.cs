/*
 * Copies the int of the option at m_Index, which must be in range.
 */
namespace SOEvents;

public class IntValuePicker : ValuePicker<IntEvent>
{
    public override void PickValue() => m_FinalValue.value = m_Options[m_Index.value].value;
}
