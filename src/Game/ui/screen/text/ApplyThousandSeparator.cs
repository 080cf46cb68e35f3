using System.Globalization;
using Fennick.Utils;

namespace Fennick.UI.Elements;

/// <summary>Shows a whole number in groups of three digits, optionally through a format component.</summary>
public class ApplyThousandSeparator : TextFieldOnPrerenderTextListener
{
    protected override string ApplyAdditionalFormatting(string text)
    {
        var result = Common.SeparateThousands(text, " ");
        if (m_Format is not null)
            result = string.Format(CultureInfo.CurrentCulture, m_Format.GetFormat(), result);
        m_PreviousText = result;
        return result;
    }
}
