namespace Fennick.Table;

public class StringCollumn : TextColumn<string>
{
}

public class StringCollumnFormatted : CollumnFormatted<string>
{
}

public class IntCollumn : TextColumn<int>
{
}

public class LongColumn : TextColumn<long>
{
}

public class ProgressAmmountCollumn : DoubleCollumn<int, int>
{
}
