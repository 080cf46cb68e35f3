using System.Numerics;

namespace Fennick.Utils;

/// <summary>Wrap-around indices, byte sizes with units, 1D noise, shuffling.</summary>
public static partial class Math
{
    public enum EMeasuringUnit
    {
        B = 0,
        KB = 1,
        MB = 2,
    }

    private static readonly string[] s_MeasuringUnitNames = { "B", "KB", "MB" };
    private const float s_1024 = 1024f;
    private static readonly float[] l_Gradients1D = { 1f, -1f };
    private const int l_GradientMask1D = 1;

    /// <summary>(value + max) remainder max: exact from −max upward; a max of 0 leaves the value.</summary>
    public static int Wrap(int value, int max) => max == 0 ? value : (value + max) % max;

    public static long Wrap(long value, long max) => max == 0 ? value : (value + max) % max;

    /// <summary>Steps up through KB to MB at most: 1.5 GiB stays 1536 MB.</summary>
    public static FileSizeAndUnit ConvertBytesToSizeAndUnit(long bytes)
    {
        float size = bytes;
        var unit = EMeasuringUnit.B;
        while (unit < EMeasuringUnit.MB && size >= s_1024)
        {
            size /= s_1024;
            unit++;
        }
        return new FileSizeAndUnit(size, unit);
    }

    public static float Perlin1D(float point, float frequency)
    {
        float x = point * frequency;
        int cell = (int)x;
        float t = x - cell;
        float a = t * l_Gradients1D[cell & l_GradientMask1D];
        float b = (t - 1f) * l_Gradients1D[(cell + 1) & l_GradientMask1D];
        return a + Smooth(t) * (b - a) + 0.5f;
    }

    public static float Smooth(float t) => t * t * t * (t * (6f * t - 15f) + 10f);

    public static Vector2 RotateUpByAngle(float angle) => new(-MathF.Sin(angle), MathF.Cos(angle));

    internal static string UnitName(EMeasuringUnit unit) => s_MeasuringUnitNames[(int)unit];
}
