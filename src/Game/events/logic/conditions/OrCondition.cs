/*
 * Holds as soon as one input does, so an empty m_Conditions array gives false.
 */
namespace SOEvents;

public class OrCondition : BaseCondition
{
    public override bool CheckCondition()
    {
        foreach (var entry in m_Conditions)
        {
            if (entry.IsCorrect())
                return true;
        }
        return false;
    }
}
