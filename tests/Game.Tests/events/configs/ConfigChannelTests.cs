/*
 * Tests the channels whose listeners receive the new value as an argument, plus GameEvent, which
 * passes none. IntEvent and the others here come from Fennick.Configs.DataTypes.Events and are
 * separate from the SOEvents types of the same name. A write stores the value and then notifies,
 * equal or not, and Raise repeats the notification.
 */
using System.Numerics;
using Engine;
using Fennick.Configs.DataTypes.Events;

namespace Game.Tests.Events.Configs;

public class ConfigChannelTests
{
    [Fact]
    public void WritesAndRaisesNotifyWithTheValueEveryTime()
    {
        var channel = ConfigAsset.Create<IntEvent>();
        var seen = new List<int>();
        IntEvent.ValueChangedDelegate record = seen.Add;
        channel.RegisterListener(record);
        channel.RegisterListener(record);
        channel.value = 3;
        // A fresh delegate with the same target and method matches, and one of the two entries
        // goes. The first write gave two 3s; this leaves one entry, so the next write and the
        // Raise add one each.
        channel.UnregisterListener(new IntEvent.ValueChangedDelegate(seen.Add));
        channel.value = 3;
        channel.Raise();
        channel.UnregisterListener(record);
        // Nothing is left to remove here, and the call must pass quietly.
        channel.UnregisterListener(record);
        channel.value = 4;
        Assert.Equal(new[] { 3, 3, 3, 3 }, seen);
        Assert.Equal(4, channel.value);
    }

    [Fact]
    public void NotificationRunsOverTheListAsItWasWhenItBegan()
    {
        var channel = ConfigAsset.Create<LongEvent>();
        var order = new List<string>();
        LongEvent.ValueChangedDelegate c = _ => order.Add("c");
        LongEvent.ValueChangedDelegate d = _ => order.Add("d");
        bool first = true;
        channel.RegisterListener(_ =>
        {
            order.Add("a");
            if (first)
            {
                channel.UnregisterListener(c);
                channel.RegisterListener(d);
            }
            first = false;
        });
        // This listener throws after the first has changed the list, so the notification ends
        // before c or d can run. The exception reaches the writer, with 9 already stored.
        channel.RegisterListener(_ => throw new InvalidOperationException("b"));
        channel.RegisterListener(c);

        Assert.Throws<InvalidOperationException>(() => channel.value = 9);
        Assert.Equal(new[] { "a" }, order);
        Assert.Equal(9, channel.value);
    }

    [Fact]
    public void GameEventRaisesWithoutAValue()
    {
        var channel = ConfigAsset.Create<GameEvent>();
        int calls = 0;
        GameEvent.ValueChangedDelegate count = () => calls++;
        // Raising through the interface must reach the same listeners. The three raises find zero,
        // two and one entries, which makes 3 calls.
        IEvent asEvent = channel;
        asEvent.Raise();
        channel.RegisterListener(count);
        channel.RegisterListener(count);
        asEvent.Raise();
        channel.UnregisterListener(count);
        asEvent.Raise();
        Assert.Equal(3, calls);
    }

    [Fact]
    public void TypedChannelsStartFromTheirDefaults()
    {
        Assert.Equal("", ConfigAsset.Create<StringEvent>().value);
        Assert.Equal(0f, ConfigAsset.Create<FloatEvent>().value);
        Assert.Equal(Vector3.Zero, ConfigAsset.Create<Vector3Event>().value);
        var rotation = ConfigAsset.Create<QuaternionEvent>();
        var seen = new List<Quaternion>();
        rotation.RegisterListener(seen.Add);
        rotation.value = Quaternion.Identity;
        Assert.Equal(new[] { Quaternion.Identity }, seen);
    }
}
