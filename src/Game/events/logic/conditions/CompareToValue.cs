/*
 * Turns the channel's value into a float and tests it against m_Value, on enable and on each
 * raise. The enum value picks the test from a table of functions. m_Result is written only when
 * the outcome differs, and a null value leaves it alone.
 */
using System.Globalization;
using Engine;

namespace SOEvents;

/// <summary>Compares any channel's value, read as a number, with a constant; errors are dropped silently.</summary>
public class CompareToValue : SceneComponent
{
    public enum ECompare
    {
        Equal = 0,
        NotEqual = 1,
        Higher = 2,
        HigherOrEqual = 3,
        Lower = 4,
        LowerOrEqual = 5,
    }

    /// <summary>
    /// Used by IsEqual and IsNotEqual only: against 1, the value 0.999995 counts as equal, yet
    /// IsHigherOrEqual rejects it because it compares exactly.
    /// </summary>
    private const float Tolerance = 0.00001f;

    /// <summary>
    /// Indexed by the numeric value of ECompare, so both must keep the same order.
    /// </summary>
    private static readonly Func<float, float, bool>[] s_Comparisons =
    {
        IsEqual, IsNotEqual, IsHigher, IsHigherOrEqual, IsLower, IsLowerOrEqual,
    };

    public ECompare m_CompareType;
    public SOEvent? m_Event;
    public BoolEvent m_Result;
    public float m_Value;

    [NonSerialized] private Action? m_Compare;

    private Action Compare => m_Compare ??= CompareValues;

    protected override void OnEnable()
    {
        m_Event?.Register(Compare);
        CompareValues();
    }

    protected override void OnDisable() => m_Event?.Unregister(Compare);

    private void CompareValues()
    {
        try
        {
            var value = m_Event?.ToObject();
            if (value is null)
                return;
            // Text is parsed by the current culture, so "1,5" reads as 1.5 only where the comma is
            // the decimal sign; a bool becomes 1 or 0.
            float number = Convert.ToSingle(value, CultureInfo.CurrentCulture);
            bool result = s_Comparisons[(int)m_CompareType](number, m_Value);
            if (result != m_Result.value)
                m_Result.value = result;
        }
        catch (Exception)
        {
            // a value that is no number keeps the output as it was
        }
    }

    private static bool IsEqual(float value, float constant) => System.Math.Abs(value - constant) < Tolerance;

    private static bool IsNotEqual(float value, float constant) => System.Math.Abs(value - constant) > Tolerance;

    private static bool IsHigher(float value, float constant) => value > constant;

    private static bool IsHigherOrEqual(float value, float constant) => value >= constant;

    private static bool IsLower(float value, float constant) => value < constant;

    private static bool IsLowerOrEqual(float value, float constant) => value <= constant;
}
