/*
 * Tests the generic Flag helpers that compare, merge and convert enum values by their bits.
 * Settings has the default int storage and Small is a signed byte with a negative member, so both
 * storage size and sign are covered.
 */
using Fennick.Enumerators;

namespace Game.Tests.Data.Utils;

public sealed class FlagTests
{
    [Flags]
    public enum Settings
    {
        None = 0,
        RaiseOnTrue = 1,
        RaiseOnFalse = 2,
        PushBack = 4,
        Everything = 255,
    }

    public enum Small : sbyte
    {
        Minus = -1,
        One = 1,
        Two = 2,
    }

    /// <summary>
    /// The test is whether the AND of both values is above zero: 5 and 4 share bit 4, 1 and 2 share
    /// nothing, and None with None gives 0 and so false.
    /// </summary>
    [Theory]
    [InlineData(Settings.RaiseOnTrue, Settings.RaiseOnFalse, false)]
    [InlineData(Settings.RaiseOnTrue | Settings.PushBack, Settings.PushBack, true)]
    [InlineData(Settings.Everything, Settings.RaiseOnFalse, true)]
    [InlineData(Settings.None, Settings.None, false)]
    public void CheckIsTrueForACommonBit(Settings a, Settings b, bool expected)
    {
        Assert.Equal(expected, Flag.Check(a, b));
    }

    [Fact]
    public void SetAndConvert()
    {
        Assert.Equal(Settings.RaiseOnTrue | Settings.PushBack, Flag.Set(Settings.RaiseOnTrue, Settings.PushBack));
        Assert.Equal(Settings.PushBack, Flag.Convert<Settings>(4));
        Assert.Equal(Small.Minus, Flag.Convert<Small>(-1));
        // Small has no name for 3, but 1 OR 2 is still a legal enum value.
        Assert.Equal((Small)3, Flag.Set(Small.One, Small.Two));
        Assert.False(Flag.Check(Small.One, Small.Two));
        // −1 as a 32-bit integer has every bit set, but AND greater than 0 fails for a negative result.
        Assert.False(Flag.Check(Small.Minus, Small.Minus));
        // -1 AND 2 is 2, which is positive, so a negative operand can still match.
        Assert.True(Flag.Check(Small.Minus, Small.Two));
    }
}
