namespace Fennick.Utils;

public static partial class Math
{
    private const float SmallestPositive = 1.401298E-45f;

    /// <summary>|a − b| below a millionth of the larger magnitude, or below a few of the smallest floats near zero.</summary>
    public static bool Approximately(float a, float b) =>
        MathF.Abs(a - b) < MathF.Max(0.000001f * MathF.Max(MathF.Abs(a), MathF.Abs(b)), SmallestPositive * 8f);
}
