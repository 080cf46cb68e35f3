/*
 * Passes on the first toggle input that holds; an empty array fails.
 */
namespace Fennick;

public class OrCondition : Condition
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
