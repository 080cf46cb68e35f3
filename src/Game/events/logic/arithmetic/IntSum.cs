/*
 * Rounds the total to int: 2.5 becomes 2; overflow throws.
 */
namespace SOEvents;

public class IntSum : Sum<IntEvent, int>
{
    public override int ConvertToValue(double value) => Arithmetic.ToInt(value);
}
