/*
 * Tests containers whose elements are event channels, and the publishing of a container's length
 * on an IntEvent. A generic helper builds three channels that write each raise into a shared list,
 * so the tests can check the order and the number of raises as well as the values. The channels
 * are plain in-memory assets, with no engine host.
 */
using System.Globalization;
using Engine;
using Fennick.Configs.Containers;
using SOEvents;

namespace Game.Tests.Data.Containers;

public class ChannelContainerTests
{
    /// <summary>
    /// Builds c0 to c2 with the given start value. The setter comes in as a delegate because the
    /// SOEvent constraint gives no typed value, hence the casts in the callers.
    /// </summary>
    private static (TContainer container, List<string> raised) Channels<TContainer, TEvent>(Action<TEvent, object> set, object start)
        where TContainer : GenericContainer<TEvent>
        where TEvent : SOEvent
    {
        var container = ConfigAsset.Create<TContainer>("Channels");
        var raised = new List<string>();
        var channels = new TEvent[3];
        for (int i = 0; i < channels.Length; i++)
        {
            var channel = ConfigAsset.Create<TEvent>($"c{i}");
            set(channel, start);
            // The doubled braces leave a placeholder: for i = 0 the tag is "c0={0}", filled with
            // the channel's text only when it is raised.
            string tag = $"c{i}={{0}}";
            channel.Register(() => raised.Add(string.Format(CultureInfo.InvariantCulture, tag, channel.ToString())));
            channels[i] = channel;
        }
        // The null between c0 and c1 makes the resets prove that they skip empty slots.
        container.Initialize(new[] { channels[0], null!, channels[1], channels[2] });
        return (container, raised);
    }

    [Fact]
    public void ResetsSetEveryChannelInIndexOrderAndRaiseEach()
    {
        var (doubles, doublesRaised) = Channels<DoubleEventContainer, DoubleEvent>((c, v) => c.value = (double)v, 2.5);
        doubles.ResetToDefault();
        Assert.Equal(new[] { "c0=0", "c1=0", "c2=0" }, doublesRaised);

        var (floats, floatsRaised) = Channels<FloatEventContainer, FloatEvent>((c, v) => c.value = (float)v, 0f);
        floats.ResetToDefault(); // raises also when already 0
        Assert.Equal(3, floatsRaised.Count);

        var (texts, textsRaised) = Channels<StringEventContainer, StringEvent>((c, v) => c.value = (string)v, "w_1");
        texts.ResetValues();
        Assert.Equal(new[] { "c0=", "c1=", "c2=" }, textsRaised);
    }

    [Fact]
    public void LengthIsPublishedOnAnIntChannel()
    {
        var container = ConfigAsset.Create<StringContainer>("Nations");
        container.Initialize(new[] { "USA", "USSR" });
        var length = ConfigAsset.Create<IntEvent>("NationCount");
        // Equals the container's length already, so the first write raises without changing the
        // value. The second, after Add, publishes 3, which gives two raises in all.
        length.value = 2;
        int raised = 0;
        length.Register(() => raised++);

        container.WriteLenghtToIntEvent(length);
        container.Add("Germany");
        container.WriteLenghtToIntEvent(length);

        Assert.Equal(3, length.value);
        Assert.Equal(2, raised);
    }
}
