/*
 * Rounds the requested total to int: 3.5 becomes 4; overflow throws.
 */
namespace SOEvents;

public class IntSumRequest : SumRequest<IntEvent, int>
{
    public override int ConvertToValue(double value) => Arithmetic.ToInt(value);
}
