/*
 * Closes the generic columns over concrete types; whole numbers go through DecimalTexts, so values
 * from 0 to 9,999 reuse cached strings.
 */
namespace Fennick.Table;

public class StringCollumn : TextColumn<string>
{
}

public class StringCollumnFormatted : CollumnFormatted<string>
{
}

public class IntCollumn : TextColumn<int>
{
    protected override void OnValueChanged(int value) => SetText(DecimalTexts.Of(value));
}

public class LongColumn : TextColumn<long>
{
    protected override void OnValueChanged(long value) => SetText(DecimalTexts.Of(value));
}

public class ProgressAmmountCollumn : DoubleCollumn<int, int>
{
}
