using System.Globalization;
using Engine;
using Fennick.Configs.DataTypes.Events;

namespace Fennick.UI.Elements;

/// <summary>Fixed-point text with the chosen number of decimals, in the current culture.</summary>
public class FloatEventDisplay : ConfigEventDisplay<FloatEvent, float, FloatEvent.ValueChangedDelegate>
{
    [SerializeField] private int m_DecimalNumber;

    protected override FloatEvent.ValueChangedDelegate CreateCallback() => Write;

    protected override string Format(float value) => value.ToString("F" + m_DecimalNumber, CultureInfo.CurrentCulture);
}
