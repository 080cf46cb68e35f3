/*
 * Compares neighbouring channels under m_ComparisonSettings and writes the outcome when it
 * changes.
 */
using Engine;

namespace SOEvents;

/// <summary>Publishes whether all its text channels hold equal texts; registered while enabled, computing only on raises.</summary>
public class StringCompare : SceneComponent
{
    public StringEvent[] m_Strings = System.Array.Empty<StringEvent>();
    public BoolEvent m_IsEqual;
    public StringComparison m_ComparisonSettings = StringComparison.Ordinal;

    [NonSerialized] private Action? m_Recheck;

    private Action RecheckCallback => m_Recheck ??= Recheck;

    /// <summary>
    /// No check runs here, so m_IsEqual keeps its earlier value until a channel raises.
    /// </summary>
    protected override void OnEnable()
    {
        foreach (var channel in m_Strings)
            channel?.Register(RecheckCallback);
    }

    protected override void OnDisable()
    {
        foreach (var channel in m_Strings)
            channel?.Unregister(RecheckCallback);
    }

    private void Recheck()
    {
        bool equal = true;
        // Neighbours are enough because equality carries along the chain. Fewer than two channels
        // count as equal, and so do two null texts.
        for (int i = 0; i + 1 < m_Strings.Length && equal; i++)
            equal = string.Equals(m_Strings[i].value, m_Strings[i + 1].value, m_ComparisonSettings);
        if (equal != m_IsEqual.value)
            m_IsEqual.value = equal;
    }
}
