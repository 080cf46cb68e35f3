/*
 * Holds when no input fails, so an empty m_Conditions array gives true.
 */
namespace SOEvents;

public class AndCondition : BaseCondition
{
    public override bool CheckCondition()
    {
        foreach (var entry in m_Conditions)
        {
            if (!entry.IsCorrect())
                return false;
        }
        return true;
    }
}
