/*
 * Formats the int channel's value in the invariant culture, without group separators: 1234567
 * stays 1234567 in every language.
 */
using System.Globalization;
using Fennick.Configs.DataTypes.Events;

namespace Fennick.UI.Elements;

public class IntEventDisplay : ConfigEventDisplay<IntEvent, int, IntEvent.ValueChangedDelegate>
{
    protected override IntEvent.ValueChangedDelegate CreateCallback() => Write;

    protected override string Format(int value) => value.ToString(CultureInfo.InvariantCulture);
}
