/*
 * Tests the asset channel that remembers the value it replaced. An assignment moves the current
 * asset to previousValue before callbacks run, so a callback can read old and new together. Unique
 * writes compare assets by identity, and a skipped one changes neither value. Transfers between
 * channels follow the assignment path.
 */
using Engine;
using Fennick.Configs;
using SOEvents;

namespace Game.Tests.Events.Channels;

public class CustomConfigAssetEventTests
{
    [Fact]
    public void PreviousValueFollowsEveryAssignment()
    {
        var channel = ConfigAsset.Create<CustomConfigAssetEvent>();
        var a = ConfigAsset.Create<CustomConfigAsset>("A");
        var b = ConfigAsset.Create<CustomConfigAsset>("B");
        var seen = new List<(CustomConfigAsset? value, CustomConfigAsset? previous)>();
        channel.Register(() => seen.Add((channel.value, channel.previousValue)));

        channel.value = a;
        channel.value = b;
        Assert.Same(a, channel.previousValue);

        // A skipped unique write must leave previousValue alone; if it went through, previousValue
        // would become b.
        channel.SetUniqueValue(b);
        Assert.Same(a, channel.previousValue);

        // Assigning the same asset again still goes through the assignment path.
        channel.value = b;
        Assert.Same(b, channel.previousValue);

        channel.SetNull();
        Assert.Null(channel.value);
        Assert.Same(b, channel.previousValue);

        // Null over null is skipped, so the list has no (null, null) entry. Writing a then
        // replaces the null, which becomes the previous value.
        channel.SetUniqueValue(null!);
        channel.SetUniqueValue(a);
        Assert.Null(channel.previousValue);

        Assert.Equal(new (CustomConfigAsset?, CustomConfigAsset?)[] { (a, null), (b, a), (b, b), (null, b), (a, null) }, seen);
    }

    /// <summary>
    /// Makes two separate assets with the same name equal, so that comparing by Equals and
    /// comparing by identity give different answers.
    /// </summary>
    private sealed class NamedAsset : CustomConfigAsset
    {
        public override bool Equals(object? obj) => obj is NamedAsset other && other.name == name;
        public override int GetHashCode() => name.GetHashCode();
    }

    [Fact]
    public void UniqueWritesThroughTheBaseTypeKeepTheIdentityRule()
    {
        var channel = ConfigAsset.Create<CustomConfigAssetEvent>();
        var first = ConfigAsset.Create<NamedAsset>("Twin");
        var second = ConfigAsset.Create<NamedAsset>("Twin");
        Assert.Equal<CustomConfigAsset>(first, second);
        int raises = 0;
        channel.Register(() => raises++);

        // The calls go through the base type to show that the identity comparison still applies
        // there; a method that merely hid the base one would be bypassed. The first and second
        // writes raise, the third repeats the same object and does not.
        BaseEvent<CustomConfigAsset> asBase = channel;
        asBase.SetUniqueValue(first);
        asBase.SetUniqueValue(second); // equal by the asset's rule, yet another asset
        asBase.SetUniqueValue(second);

        Assert.Equal(2, raises);
        Assert.Same(second, channel.value);
        Assert.Same(first, channel.previousValue);
    }

    [Fact]
    public void TrasferValueCopiesTheOtherChannelsAsset()
    {
        var source = ConfigAsset.Create<CustomConfigAssetEvent>();
        var target = ConfigAsset.Create<CustomConfigAssetEvent>();
        var a = ConfigAsset.Create<CustomConfigAsset>("A");
        source.value = a;
        target.value = a;
        int raises = 0;
        target.Register(() => raises++);
        target.TrasferValue(source);
        Assert.Equal(1, raises);
        // The target already held this asset, so the transfer replaces it with itself and it
        // becomes its own previous value.
        Assert.Same(a, target.previousValue);
    }
}
