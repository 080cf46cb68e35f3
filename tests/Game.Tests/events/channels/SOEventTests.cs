/*
 * Tests the channel without a value: an ordered list of callbacks that Raise runs in registration
 * order. The same callback may be registered more than once, and Unregister takes out one entry
 * per call, matched by target and method. Changes made to the list during a raise show from the
 * next raise on, which the last two tests check by raising twice and clearing the record in
 * between.
 */
using Engine;
using SOEvents;

namespace Game.Tests.Events.Channels;

public class SOEventTests
{
    private sealed class Counter
    {
        public int Calls;
        public void On() => Calls++;
    }

    /// <summary>
    /// With two registrations and one removal, one call remains. Removing more than was registered,
    /// as in 2 and 3 or 0 and 1, is harmless and leaves no calls.
    /// </summary>
    [Theory]
    [InlineData(1, 0, 1)]
    [InlineData(2, 0, 2)]
    [InlineData(2, 1, 1)]
    [InlineData(2, 2, 0)]
    [InlineData(2, 3, 0)]
    [InlineData(0, 1, 0)]
    public void RegisterAppendsAndUnregisterRemovesOne(int registrations, int unregistrations, int callsPerRaise)
    {
        var channel = ConfigAsset.Create<SOEvent>();
        var counter = new Counter();
        for (int i = 0; i < registrations; i++)
            channel.Register(counter.On);
        // Each unregister uses a fresh delegate: only target and method matter.
        for (int i = 0; i < unregistrations; i++)
            channel.Unregister(new Action(counter.On));

        channel.Raise();
        Assert.Equal(callsPerRaise, counter.Calls);
    }

    [Fact]
    public void UnregisterRemovesTheMostRecentMatchingEntry()
    {
        var channel = ConfigAsset.Create<SOEvent>();
        var order = new List<string>();
        Action a = () => order.Add("a");
        channel.Register(a);
        channel.Register(() => order.Add("b"));
        channel.Register(a);
        // The list is a, b, a at this point. Taking out the last match leaves a, b; taking out the
        // first would leave b, a.
        channel.Unregister(a);
        channel.Raise();
        Assert.Equal(new[] { "a", "b" }, order);
    }

    [Fact]
    public void RegisteringNoneAndRaisingAnEmptyChannelDoNothing()
    {
        var channel = ConfigAsset.Create<SOEvent>();
        // Null is accepted and adds no entry, as the count of 0 confirms.
        channel.Register(null!);
        channel.Unregister(null!);
        channel.Raise();
        Assert.Equal(0, channel.callbackCount);
        Assert.Equal("", channel.ToString());
        Assert.Null(channel.ToObject());
    }

    [Fact]
    public void UnregisteringAnotherDuringARaiseTakesEffectFromTheNextRaise()
    {
        var channel = ConfigAsset.Create<SOEvent>();
        var order = new List<string>();
        Action c = () => order.Add("c");
        bool first = true;
        channel.Register(() =>
        {
            order.Add("a");
            // Removes c while the first entry is running. The raise in progress still reaches c,
            // giving a, b, c, and the next one gives a, b.
            if (first)
                channel.Unregister(c);
            first = false;
        });
        channel.Register(() => order.Add("b"));
        channel.Register(c);

        channel.Raise();
        Assert.Equal(new[] { "a", "b", "c" }, order);
        order.Clear();
        channel.Raise();
        Assert.Equal(new[] { "a", "b" }, order);
    }

    [Fact]
    public void RegisteringDuringARaiseRunsFromTheNextRaise()
    {
        var channel = ConfigAsset.Create<SOEvent>();
        var order = new List<string>();
        bool first = true;
        channel.Register(() =>
        {
            order.Add("a");
            // The flag limits this to one registration; without it a further d would be added on
            // each raise.
            if (first)
                channel.Register(() => order.Add("d"));
            first = false;
        });
        channel.Register(() => order.Add("b"));
        channel.Register(() => order.Add("c"));

        channel.Raise();
        Assert.Equal(new[] { "a", "b", "c" }, order);
        order.Clear();
        channel.Raise();
        Assert.Equal(new[] { "a", "b", "c", "d" }, order);
    }
}
