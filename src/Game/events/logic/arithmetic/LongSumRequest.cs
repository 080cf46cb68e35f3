/*
 * Rounds the requested total to long, throwing when out of range.
 */
namespace SOEvents;

public class LongSumRequest : SumRequest<LongEvent, long>
{
    public override long ConvertToValue(double value) => Arithmetic.ToLong(value);
}
