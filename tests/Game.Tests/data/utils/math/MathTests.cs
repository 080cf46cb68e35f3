/*
 * Covers the numeric helpers in Fennick.Utils.Math: wrapping, byte sizes, one-dimensional noise,
 * rotation and shuffling, together with the Benchamrk timer. The class is reached through the
 * alias UMath, which keeps it apart from System.Math. Most cases compare with fixed numbers,
 * rounded where floating-point error is expected.
 */
using System.Globalization;
using UMath = Fennick.Utils.Math;

namespace Game.Tests.Data.Utils;

public sealed class MathTests
{
    /// <summary>
    /// The expected values fit adding max once and then taking the remainder: -1 gives 4, but -6
    /// gives -1 % 5, which stays -1. With max 0 the value comes back unchanged instead of causing a
    /// division by zero.
    /// </summary>
    [Theory]
    [InlineData(-1, 5, 4)]
    [InlineData(5, 5, 0)]
    [InlineData(-6, 5, -1)]
    [InlineData(0, 5, 0)]
    [InlineData(7, 5, 2)]
    [InlineData(3, 0, 3)]
    public void WrapTakesTheSignOfTheDividend(int value, int max, int expected)
    {
        Assert.Equal(expected, UMath.Wrap(value, max));
        Assert.Equal((long)expected, UMath.Wrap((long)value, (long)max));
    }

    /// <summary>
    /// The size is divided by 1024 per unit and MB is the largest unit, so 1610612736 bytes are
    /// reported as 1536 MB.
    /// </summary>
    [Theory]
    [InlineData(0L, 0f, UMath.EMeasuringUnit.B)]
    [InlineData(1023L, 1023f, UMath.EMeasuringUnit.B)]
    [InlineData(1024L, 1f, UMath.EMeasuringUnit.KB)]
    [InlineData(1536L, 1.5f, UMath.EMeasuringUnit.KB)]
    [InlineData(1048576L, 1f, UMath.EMeasuringUnit.MB)]
    [InlineData(1610612736L, 1536f, UMath.EMeasuringUnit.MB)]
    [InlineData(3221225472L, 3072f, UMath.EMeasuringUnit.MB)]
    public void BytesToSizeAndUnitStopsAtMegabytes(long bytes, float size, UMath.EMeasuringUnit unit)
    {
        var result = UMath.ConvertBytesToSizeAndUnit(bytes);
        Assert.Equal(size, result.m_Size);
        Assert.Equal(unit, result.m_Unit);
    }

    [Theory]
    [InlineData("en-US", 1536L, "{0} {1}", "1.50 KB")]
    [InlineData("de-DE", 1536L, "{0} {1}", "1.50 KB")]
    [InlineData("ru-RU", 2621440L, "{0} {1}/s", "2.50 MB/s")]
    [InlineData("fr-FR", 512L, " ({0} {1})", " (512.00 B)")]
    [InlineData("en-US", 5000000L, "{1}", "MB")]
    public void SizeTextAlwaysUsesPointAsDecimalMark(string culture, long bytes, string format, string expected)
    {
        var previous = CultureInfo.CurrentCulture;
        try
        {
            CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(culture);
            // The first argument places size and unit and may leave either out; the second formats
            // the size. 2621440 bytes are 2.5 MB and must read 2.50 even under ru-RU, whose
            // decimal mark is a comma.
            Assert.Equal(expected, UMath.ConvertBytesToSizeAndUnit(bytes).ToString(format, "0.00"));
        }
        finally
        {
            CultureInfo.CurrentCulture = previous;
        }
    }

    /// <summary>
    /// Point and frequency are multiplied, so 0.25 at 1 equals 0.125 at 2. Whole positions give the
    /// middle value 0.5. At 0.25 the neighbours contribute 0.25 and 0.75, blended with Smooth(0.25)
    /// = 0.103515625 to about 0.3018, and 0.5 is added. The negative case shows that results may
    /// fall below 0.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 0.5f)]
    [InlineData(1f, 1f, 0.5f)]
    [InlineData(0.5f, 1f, 1f)]
    [InlineData(0.25f, 1f, 0.8017578125f)]
    [InlineData(0.125f, 2f, 0.8017578125f)]
    [InlineData(-0.25f, 1f, -0.0810546875f)]
    [InlineData(1.5f, 1f, 0f)]
    public void Perlin1DFollowsTheGradientTable(float point, float frequency, float expected)
    {
        Assert.Equal(expected, UMath.Perlin1D(point, frequency), 5);
    }

    /// <summary>
    /// The curve is 6t^5 - 15t^4 + 10t^3; at 0.25 that is 0.005859375 - 0.05859375 + 0.15625 =
    /// 0.103515625.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(1f, 1f)]
    [InlineData(0.25f, 0.103515625f)]
    public void SmoothIsTheQuinticFade(float t, float expected)
    {
        Assert.Equal(expected, UMath.Smooth(t), 6);
    }

    /// <summary>
    /// Angles are in radians and turn the up vector counter-clockwise, so a quarter turn points to
    /// negative x.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 1f)]
    [InlineData(MathF.PI / 2, -1f, 0f)]
    [InlineData(MathF.PI, 0f, -1f)]
    public void RotateUpByAngle(float angle, float x, float y)
    {
        var v = UMath.RotateUpByAngle(angle);
        Assert.Equal(x, v.X, 5);
        Assert.Equal(y, v.Y, 5);
    }

    [Fact]
    public void ShuffleIsAPermutation()
    {
        var list = Enumerable.Range(0, 20).ToList();
        // The fixed seed makes the order repeatable, and the check below that the order changed
        // relies on it.
        UMath.Shuffle(list, new Random(7));
        Assert.NotEqual(Enumerable.Range(0, 20), list);
        // Sorting must give back 0 to 19, which shows that no element was lost or doubled.
        Assert.Equal(Enumerable.Range(0, 20), list.Order());

        var again = Enumerable.Range(0, 20).ToList();
        UMath.Shuffle(again, new Random(7));
        Assert.Equal(list, again);

        var single = new List<int> { 1 };
        UMath.Shuffle(single);
        Assert.Equal(new[] { 1 }, single);
        // An empty list has nothing to swap and must pass without an exception.
        UMath.Shuffle(new List<int>());
    }

    [Fact]
    public void BenchamrkMeasureReturnsTheResult()
    {
        Assert.Equal(42, Fennick.Utils.Benchamrk.Measure(() => 42, out float seconds));
        // Elapsed time varies from run to run, so only its sign can be checked.
        Assert.True(seconds >= 0f);
        int calls = 0;
        Fennick.Utils.Benchamrk.Measure(() => calls++, out seconds);
        // Timing must run the function exactly once, since callers may measure code with side
        // effects.
        Assert.Equal(1, calls);
    }
}
