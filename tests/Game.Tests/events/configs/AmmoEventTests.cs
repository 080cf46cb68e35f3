/*
 * Tests an ammo counter that has a maximum. Each row sets a starting count and maximum, runs a
 * short script of steps, and compares the values sent to the listener and the final state.
 */
using System.Globalization;
using Engine;
using Fennick.Configs.DataTypes.Events;

namespace Game.Tests.Events.Configs;

public class AmmoEventTests
{
    /// <summary>
    /// Decrement stops at 0 without notifying. Lowering the maximum below the count cuts the count
    /// and notifies: M3 turns 5 into 3, while M8 leaves 5 and is silent. Reset notifies even at 8
    /// of 8. Direct writes are not limited, so 12 and -1 are stored under a maximum of 10.
    /// </summary>
    [Theory]
    // steps: D = Decrement, R = Reset, M<n> = set maximum, V<n> = write count
    [InlineData(0, 10, "D", new int[0], 0, 10)]
    [InlineData(5, 10, "D D", new[] { 4, 3 }, 3, 10)]
    [InlineData(5, 10, "M3", new[] { 3 }, 3, 3)]
    [InlineData(5, 10, "M8", new int[0], 5, 8)]
    [InlineData(5, 10, "M5", new int[0], 5, 5)]
    [InlineData(5, 10, "M8 R", new[] { 8 }, 8, 8)]
    [InlineData(8, 8, "R", new[] { 8 }, 8, 8)]
    [InlineData(1, 8, "D D R", new[] { 0, 8 }, 8, 8)]
    [InlineData(5, 10, "V12 V-1", new[] { 12, -1 }, -1, 10)]
    [InlineData(12, 10, "M11", new[] { 11 }, 11, 11)]
    public void CountStaysWithinItsMaximum(int count, int max, string steps, int[] expected, int finalCount, int finalMax)
    {
        var ammo = ConfigAsset.Create<AmmoEvent>();
        // Writing the fields directly bypasses the setters, so a start such as 12 of 10 is
        // possible.
        ammo.Set("m_Value", count).Set("m_MaxValue", max);
        var seen = new List<int>();
        ammo.RegisterListener(seen.Add);

        foreach (var step in steps.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            switch (step[0])
            {
                case 'D': ammo.Decrement(); break;
                case 'R': ammo.Reset(); break;
                case 'M': ammo.maxValue = int.Parse(step[1..], CultureInfo.InvariantCulture); break;
                case 'V': ammo.value = int.Parse(step[1..], CultureInfo.InvariantCulture); break;
            }
        }

        Assert.Equal(expected, seen);
        Assert.Equal(finalCount, ammo.value);
        Assert.Equal(finalMax, ammo.maxValue);
    }
}
