/*
 * Passes when no toggle input fails, so an empty array passes too.
 */
namespace Fennick;

public class AndCondition : Condition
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
