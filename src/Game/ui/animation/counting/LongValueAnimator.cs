namespace Fennick.UI.Elements;

/// <summary>Counts 64-bit integers; intermediate values are truncated toward zero.</summary>
public class LongValueAnimator : ValueAnimator<long>
{
    protected override double ConvertToFloat(long value) => value;

    protected override long ConvertToValueType(double value) => (long)value;
}
