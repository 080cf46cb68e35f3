/*
 * Checks when a ToggleEvent notifies its listeners, above all that a reset stays silent if the
 * event is already marked as reset. Make returns an event with a chosen default and current value
 * plus a list of the values its listener received. The table test runs a string of one-letter
 * steps against it, and the last test writes to the event from inside a reset notification.
 */
using Engine;
using Fennick.Configs.DataTypes.Events;

namespace Game.Tests.Events.Configs;

public class ToggleEventTests
{
    private static (ToggleEvent toggle, List<bool> seen) Make(bool defaultValue, bool value)
    {
        var toggle = ConfigAsset.Create<ToggleEvent>();
        // Both fields are set before the listener is registered, so the list holds only what the
        // test's own steps cause.
        toggle.Set("m_Default", defaultValue).Set("m_Value", value);
        var seen = new List<bool>();
        toggle.RegisterListener(seen.Add);
        return (toggle, seen);
    }

    /// <summary>
    /// The mark decides, not a comparison of values. In "FR" the write gives false, and Reset
    /// reports false again although nothing differs; in "SR" the silent reset has already set the
    /// mark, so R adds nothing.
    /// </summary>
    [Theory]
    // steps: R = Reset, S = ResetWithoutNotify, T = Toggle, W = write true, F = write false
    [InlineData(true, false, "RR", new[] { true }, true)]
    [InlineData(true, false, "RRTR", new[] { true, false, true }, true)]
    [InlineData(true, false, "SR", new bool[0], true)]
    [InlineData(true, false, "SRTR", new[] { false, true }, true)]
    [InlineData(false, false, "RWRR", new[] { false, true, false }, false)]
    [InlineData(false, true, "FR", new[] { false, false }, false)]
    [InlineData(true, true, "TTT", new[] { false, true, false }, false)]
    public void ResetNotifiesOnceUntilTheValueIsWrittenAgain(bool defaultValue, bool value, string steps, bool[] expected, bool final)
    {
        var (toggle, seen) = Make(defaultValue, value);
        foreach (char step in steps)
        {
            switch (step)
            {
                case 'R': toggle.Reset(); break;
                case 'S': toggle.ResetWithoutNotify(); break;
                case 'T': toggle.Toggle(); break;
                case 'W': toggle.value = true; break;
                case 'F': toggle.value = false; break;
            }
        }
        Assert.Equal(expected, seen);
        Assert.Equal(final, toggle.value);
    }

    [Fact]
    public void ACallbackWritingDuringResetStillLeavesTheResetDone()
    {
        var (toggle, seen) = Make(defaultValue: true, value: false);
        bool inner = true;
        toggle.RegisterListener(v =>
        {
            // The write below notifies this same callback again; the flag ends that second pass
            // and prevents endless recursion.
            if (!inner)
                return;
            inner = false;
            toggle.Reset();
            toggle.value = false;
        });

        toggle.Reset();
        // The nested Reset did nothing; the callback's write cleared the mark and the outer Reset set it again.
        Assert.Equal(new[] { true, false }, seen);
        Assert.False(toggle.value);
        // The value is false and the default true, yet this Reset leaves both value and list alone
        // because the mark is set.
        toggle.Reset();
        Assert.Equal(new[] { true, false }, seen);
    }
}
