/*
 * Rounds the double total to long; out-of-range totals throw.
 */
namespace SOEvents;

public class LongSum : Sum<LongEvent, long>
{
    public override long ConvertToValue(double value) => Arithmetic.ToLong(value);
}
