/*
 * Formats the long channel's value in the invariant culture, without group separators, so
 * 5000000000 reads the same everywhere.
 */
using System.Globalization;
using Fennick.Configs.DataTypes.Events;

namespace Fennick.UI.Elements;

public class LongEventDisplay : ConfigEventDisplay<LongEvent, long, LongEvent.ValueChangedDelegate>
{
    protected override LongEvent.ValueChangedDelegate CreateCallback() => Write;

    protected override string Format(long value) => value.ToString(CultureInfo.InvariantCulture);
}
