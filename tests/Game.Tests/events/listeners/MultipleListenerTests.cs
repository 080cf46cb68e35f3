/*
 * Checks the base class for listeners that watch an array of channels and react the same way to a
 * raise of each. Counting is a minimal subclass that counts reactions, and Make puts it on an
 * inactive object with the given channels. Activating the owner registers it once per array entry;
 * the tests then follow reactions, callback counts, and the text and arguments built from the
 * channel values.
 */
using Engine;
using SOEvents;
using SOEvents.UI;

namespace Game.Tests.Events.Listeners;

public class MultipleListenerTests : IDisposable
{
    private readonly HeadlessHost m_Host = new();

    public void Dispose() => m_Host.Reset();

    /// <summary>
    /// OnRaise only counts, and Arguments makes the result of ToArguments readable from the tests.
    /// </summary>
    private sealed class Counting : BaseMultipleListener<SOEvent>
    {
        public int Reactions;
        public object?[]? Arguments() => ToArguments();
        protected override void OnRaise() => Reactions++;
    }

    /// <summary>
    /// Passing a bare null gives a null array, not an array with one null entry; the test without
    /// channels depends on this.
    /// </summary>
    private static (SceneObject owner, Counting listener) Make(params SOEvent[]? channels)
    {
        var owner = new SceneObject("multiple");
        owner.SetActive(false);
        var listener = owner.AddComponent<Counting>();
        listener.Set("m_Events", channels);
        return (owner, listener);
    }

    [Fact]
    public void ReactsOnEnableAndOncePerRaiseOfAnyListedChannel()
    {
        var a = ConfigAsset.Create<SOEvent>();
        var b = ConfigAsset.Create<IntEvent>();
        // Listing a twice registers it twice. Reactions therefore go from 1 on enable to 2 after b
        // is written, and to 4 after a single raise of a.
        var (owner, listener) = Make(a, b, a);
        owner.SetActive(true);
        Assert.Equal(1, listener.Reactions);

        b.value = 1;
        Assert.Equal(2, listener.Reactions);
        a.Raise();
        Assert.Equal(4, listener.Reactions);

        listener.enabled = false;
        a.Raise();
        b.Raise();
        Assert.Equal(4, listener.Reactions);
        Assert.Equal(0, a.callbackCount);
    }

    [Fact]
    public void ReplacingTheChannelsMovesTheRegistrations()
    {
        var a = ConfigAsset.Create<SOEvent>();
        var b = ConfigAsset.Create<SOEvent>();
        var (owner, listener) = Make(a);
        owner.SetActive(true);

        // Assigning while enabled must release the old channels and register the new ones at once,
        // without a disable and enable in between.
        listener.events = new[] { b };
        Assert.Equal(0, a.callbackCount);
        Assert.Equal(1, b.callbackCount);

        // While disabled nothing is held, so enabling afterwards still gives one registration.
        listener.enabled = false;
        listener.events = new[] { a };
        Assert.Equal(0, a.callbackCount);
        listener.enabled = true;
        Assert.Equal(1, a.callbackCount);
        Assert.Equal(0, b.callbackCount);
    }

    [Fact]
    public void NoChannelsStillReactsOnEnable()
    {
        var (owner, listener) = Make(null);
        owner.SetActive(true);
        Assert.Equal(1, listener.Reactions);
        Assert.Equal("", listener.ToString());
        Assert.Null(listener.Arguments());
        // The tag carries the name of the base class, even though the instance is a Counting.
        Assert.Equal("BaseMultipleListener::", listener.TAG);
    }

    [Fact]
    public void TextAndArgumentsFollowTheArrayOrder()
    {
        var name = ConfigAsset.Create<StringEvent>();
        name.value = "Ada";
        var none = ConfigAsset.Create<StringEvent>();
        var score = ConfigAsset.Create<IntEvent>();
        score.value = 12;
        var plain = ConfigAsset.Create<SOEvent>();
        // The owner stays inactive, so text and arguments are read straight from the channels
        // without registration.
        var (_, listener) = Make(name, none, score, plain);

        Assert.Equal("Ada12", listener.ToString());
        // Channels without a value still take a slot as null, so an index here matches the index
        // in the array; in the joined text they add nothing.
        Assert.Equal(new object?[] { "Ada", null, 12, null }, listener.Arguments());
    }
}
