/*
 * Tests two channels with rules of their own. The asset channel keeps the value it replaced, and
 * SetNull counts as a write, so listeners receive null. The squad channel turns down some records:
 * a refused write keeps the old record and notifies nobody.
 */
using Engine;
using Fennick.Configs;
using Fennick.Configs.DataTypes.Events;
using Fennick.VarnexData;

namespace Game.Tests.Events.Configs;

public class DomainChannelTests
{
    [Fact]
    public void CustomConfigAssetEventKeepsTheReplacedValue()
    {
        var channel = ConfigAsset.Create<CustomConfigAssetEvent>();
        var a = ConfigAsset.Create<CustomConfigAsset>("A");
        var b = ConfigAsset.Create<CustomConfigAsset>("B");
        var seen = new List<CustomConfigAsset?>();
        channel.RegisterListener(seen.Add);

        channel.value = a;
        channel.value = b;
        Assert.Same(a, channel.previousValue);
        channel.SetNull();
        Assert.Same(b, channel.previousValue);
        Assert.Null(channel.value);
        Assert.Equal(new CustomConfigAsset?[] { a, b, null }, seen);
    }

    public static TheoryData<SquadResponse?, bool> Squads => new()
    {
        { null, false },
        { new SquadResponse(), false },
        { new SquadResponse { _id = "" }, true },
        { new SquadResponse { _id = "sq1" }, true },
    };

    /// <summary>
    /// A null record and one whose _id was not set are refused; the rows with an _id are stored and
    /// notify once.
    /// </summary>
    [Theory]
    [MemberData(nameof(Squads))]
    public void SquadResponseEventIgnoresRecordsWithoutAnId(SquadResponse? record, bool taken)
    {
        var channel = ConfigAsset.Create<SquadResponseEvent>();
        var old = new SquadResponse { _id = "old" };
        // Written before the listener is registered, so the list counts the write under test
        // alone.
        channel.value = old;
        var seen = new List<SquadResponse>();
        channel.RegisterListener(seen.Add);

        channel.value = record!;

        Assert.Same(taken ? record : old, channel.value);
        Assert.Equal(taken ? 1 : 0, seen.Count);
    }
}
