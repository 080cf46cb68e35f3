using System.Globalization;
using Engine;

namespace SOEvents;

/// <summary>A text channel fed with numbers, formatted in the current culture.</summary>
public class NumberStringEvent : StringEvent
{
    [SerializeField]
    private string m_NumberFormat = "F2";

    public void Set(string text) => value = text;

    public void Set(long number) => Assign(number);

    public void Set(int number) => Assign(number);

    public void Set(double number) => Assign(number);

    public void Set(float number) => Assign(number);

    private void Assign<TNumber>(TNumber number) where TNumber : IFormattable
    {
        string text;
        try
        {
            text = number.ToString(m_NumberFormat, CultureInfo.CurrentCulture);
        }
        catch (FormatException e)
        {
            // A broken format in the asset leaves the old text and must not break the caller's frame.
            Log.Error($"NumberStringEvent::Exception Cought. Message:{e.Message} Callstack:{e.StackTrace}", this);
            return;
        }
        value = text;
    }
}
