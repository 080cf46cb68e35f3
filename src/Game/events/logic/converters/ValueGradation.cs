/*
 * Writes the index of the grade the value falls into, first on a raise of m_Event and not at
 * Start.
 */
using Engine;

namespace SOEvents;

/// <summary>Grades a value against ascending thresholds.</summary>
public class ValueGradation : SceneComponent
{
    public IntEvent m_Event;
    public IntEvent m_Result;
    public int[] m_MinimumGradeValues = System.Array.Empty<int>();

    [NonSerialized] private Action? m_Recalculate;

    private Action Recalculate => m_Recalculate ??= RecalculateGrade;

    protected override void Start() => m_Event.Register(Recalculate);

    protected override void OnDestroy() => m_Event?.Unregister(Recalculate);

    private void RecalculateGrade()
    {
        int n = m_MinimumGradeValues.Length;
        // Stands when no later threshold exceeds the value; an empty array gives -1.
        int grade = n - 1;
        int value = m_Event.value;
        // Starting at 1 gives values below the first threshold grade 0 too: with 0, 10, 20, the
        // value 15 gives 1, 25 gives 2 and -5 gives 0.
        for (int k = 1; k < n; k++)
        {
            if (value < m_MinimumGradeValues[k])
            {
                grade = k - 1;
                break;
            }
        }
        m_Result.value = grade;
    }
}
