namespace SOEvents;

/// <summary>The number conversions and folds shared by the arithmetic components.</summary>
internal static class Arithmetic
{
    public static double Add(SOEvent[] parameters, string owner)
    {
        double total = 0;
        foreach (var p in parameters)
        {
            if (ChannelNumber.TryRead(p, owner, out var number))
                total += number;
        }
        return total;
    }

    public static double Multiply(SOEvent[] parameters, string owner)
    {
        double product = 1;
        foreach (var p in parameters)
        {
            if (ChannelNumber.TryRead(p, owner, out var number))
                product *= number;
        }
        return product;
    }

    /// <summary>Nearest integer, halves to even; outside the range an overflow error reaches the raiser.</summary>
    public static int ToInt(double value) => checked((int)System.Math.Round(value, MidpointRounding.ToEven));

    public static long ToLong(double value)
    {
        double rounded = System.Math.Round(value, MidpointRounding.ToEven);
        if (double.IsNaN(rounded) || rounded < long.MinValue || rounded >= 9223372036854775808.0)
            throw new OverflowException($"{value} is outside the 64-bit integer range");
        return (long)rounded;
    }
}
