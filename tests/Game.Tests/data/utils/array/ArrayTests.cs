/*
 * Checks the array helpers for set difference and index range. The alias keeps the tested class
 * apart from System.Array.
 */
using UArray = Fennick.Utils.Array;

namespace Game.Tests.Data.Utils;

public sealed class ArrayTests
{
    [Fact]
    public void DifferenceWithMissingOrEmptyArraysReturnsTheFirstItself()
    {
        // With nothing to remove, the very same array comes back, so a caller that changes the
        // result also changes its input.
        var first = new[] { 1, 2, 3 };
        Assert.Same(first, UArray.Difference(first, new int[0]));
        Assert.Same(first, UArray.Difference(first, null));
        var empty = new int[0];
        Assert.Same(empty, UArray.Difference(empty, new[] { 1 }));
        Assert.Null(UArray.Difference<int>(null, new[] { 1 }));
    }

    /// <summary>
    /// Removing 2 drops both copies of it, while the two 1s stay in their places.
    /// </summary>
    [Theory]
    [InlineData(new[] { 1, 2, 2, 3, 1 }, new[] { 2 }, new[] { 1, 3, 1 })]
    [InlineData(new[] { 1, 2 }, new[] { 1, 2 }, new int[0])]
    [InlineData(new[] { 4, 5 }, new[] { 6 }, new[] { 4, 5 })]
    public void DifferenceKeepsOrderAndDuplicates(int[] first, int[] second, int[] expected)
    {
        var result = UArray.Difference(first, second);
        Assert.Equal(expected, result);
        // Once both arrays have elements the result is a new array, even if nothing was removed,
        // as with 4, 5 less 6.
        Assert.NotSame(first, result);
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(2, true)]
    [InlineData(3, false)]
    [InlineData(-1, false)]
    public void IsValidIndex(int index, bool expected)
    {
        // Valid indices run from 0 to length - 1; a null array has none.
        Assert.Equal(expected, UArray.IsValidIndex(new[] { 'a', 'b', 'c' }, index));
        Assert.False(UArray.IsValidIndex<char>(null, 0));
    }
}
