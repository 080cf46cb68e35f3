/*
 * Copies the bool of the option at m_Index, which must be in range.
 */
namespace SOEvents;

public class BoolValuePicker : ValuePicker<BoolEvent>
{
    public override void PickValue() => m_FinalValue.value = m_Options[m_Index.value].value;
}
