/*
 * Shows a slider's value as text and rewrites it on each value notification. FormatValue works in
 * two stages: the number becomes a string first, then that string is placed into m_Format.
 */
using System.Globalization;
using Engine;
using Engine.UI;

namespace Fennick.UI.Elements;

/// <summary>Writes the slider's value into a text, whole numbers optionally through their own format.</summary>
public class SliderValue : BaseSliderExtension
{
    [SerializeField] protected string m_IntegerFormat = "{0:F0}";
    [SerializeField] protected bool m_UseIntegerFormat;
    [SerializeField] protected int m_DecimalNumber;
    [SerializeField] protected Text m_ValueField;
    [SerializeField] protected string m_Format = "{0}";

    private Action<float>? m_Callback;

    protected override void Awake()
    {
        base.Awake();
        // Register only subscribes, so the starting text is written here.
        if (m_Slider != null)
            OnValue(m_Slider.value);
    }

    public override void Register()
    {
        if (m_Slider == null)
            return;
        m_Slider.RegisterValueChanged(callback);
    }

    public override void Unregister()
    {
        if (m_Slider == null)
            return;
        m_Slider.UnregisterValueChanged(callback);
    }

    public static string FormatValue(float value, bool useIntegerFormat, string integerFormat, int decimals, string format)
    {
        var culture = CultureInfo.CurrentCulture;
        // The integer format applies when the fraction is under 0.001, so 3 becomes "3" through
        // "{0:F0}", while 2.5 with one decimal takes the other branch and becomes "2.5" in a
        // culture with a decimal point.
        var number = useIntegerFormat && MathF.Abs(value) - MathF.Truncate(MathF.Abs(value)) < 0.001f
            ? string.Format(culture, integerFormat, value)
            : value.ToString("F" + decimals.ToString(CultureInfo.InvariantCulture), culture);
        // The argument is already a string, so a numeric specifier inside this format has no
        // effect.
        return string.Format(culture, format, number);
    }

    private void OnValue(float value)
    {
        if (m_ValueField != null)
            m_ValueField.text = FormatValue(value, m_UseIntegerFormat, m_IntegerFormat, m_DecimalNumber, m_Format);
    }

    private Action<float> callback => m_Callback ??= OnValue;
}
