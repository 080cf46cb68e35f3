/*
 * Shows the text channel's value unchanged; the base class does the listening and the writing.
 */
using Fennick.Configs.DataTypes.Events;

namespace Fennick.UI.Elements;

public class StringEventDisplay : ConfigEventDisplay<StringEvent, string, StringEvent.ValueChangedDelegate>
{
    protected override StringEvent.ValueChangedDelegate CreateCallback() => Write;

    protected override string Format(string value) => value;
}
