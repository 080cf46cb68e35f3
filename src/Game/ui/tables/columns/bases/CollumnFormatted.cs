using System.Globalization;
namespace Fennick.Table;

/// <summary>Writes the value through a composite format with placeholder {0}.</summary>
public abstract class CollumnFormatted<T> : TextColumn<T>
{
    public string m_Format = "{0}";

    protected override void OnValueChanged(T value) => SetText(string.Format(CultureInfo.CurrentCulture, m_Format, value));
}
