using System.Globalization;
namespace Fennick.Table;

/// <summary>A float written with <see cref="m_FloatFormat"/>, then placed into <see cref="CollumnFormatted{T}.m_Format"/>.</summary>
public class FloatCollumnFormatted : CollumnFormatted<float>
{
    public string m_FloatFormat = "0.00";

    protected override void OnValueChanged(float value) => SetText(string.Format(CultureInfo.CurrentCulture, m_Format, value.ToString(m_FloatFormat, CultureInfo.CurrentCulture)));
}
