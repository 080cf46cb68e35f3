/*
 * Rounds the double product to long; NaN or overflow throws.
 */
namespace SOEvents;

public class LongMultiply : Multiply<LongEvent, long>
{
    public override long ConvertToValue(double value) => Arithmetic.ToLong(value);
}
