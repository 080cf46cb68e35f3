/*
 * Records the frame number at which an event channel is raised, so a test can check both how often
 * and when it fired. A factory returns a fresh channel already wired to its counter through a
 * closure, so raises are captured from the start.
 */
using Engine;
using SOEvents;
using GameEvent = Fennick.Configs.DataTypes.Events.GameEvent;

namespace Game.Tests.UI.Animation;

/// <summary>A channel and the frames at which it was raised.</summary>
internal sealed class Counter
{
    public readonly List<int> frames = new();

    public int count => frames.Count;

    public static (SOEvent channel, Counter counter) Plain()
    {
        var channel = ConfigAsset.Create<SOEvent>();
        var counter = new Counter();
        channel.Register(() => counter.frames.Add(Time.frameCount));
        return (channel, counter);
    }

    public static (GameEvent channel, Counter counter) Config()
    {
        var channel = ConfigAsset.Create<GameEvent>();
        var counter = new Counter();
        channel.RegisterListener(() => counter.frames.Add(Time.frameCount));
        return (channel, counter);
    }
}
