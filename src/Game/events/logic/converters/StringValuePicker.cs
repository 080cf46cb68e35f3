/*
 * Copies the text of the option at m_Index, which must be in range.
 */
namespace SOEvents;

public class StringValuePicker : ValuePicker<StringEvent>
{
    public override void PickValue() => m_FinalValue.value = m_Options[m_Index.value].value;
}
