using Google.FlatBuffers;
using Fennick.TestFixtures.Match.Schema;

namespace Game.Tests.Match.Schema;

/// <summary>
/// Received bytes are untrusted: a damaged or cut-off message must end in an error that the
/// receive loop catches per message, or decode to some value; it never crashes or hangs.
/// Field, element and whole-vector reads all fail with <see cref="ArgumentOutOfRangeException"/>.
/// </summary>
public class DamagedBufferTests
{
    private static readonly SchemaContract.Table s_serverData = SchemaContract.Find("ServerData");
    private static readonly byte[] s_message = ReflectedSchema.BuildRoot("ServerData", fullDepth: 3);

    [Fact]
    public void TheIntactMessageWalksWithoutError()
    {
        Assert.Equal(Outcome.Decoded, Read(s_message));
        Assert.InRange(s_message.Length, 2_000, 16_384);
    }

    [Fact]
    public void EveryTruncationFailsCatchablyOrDecodes()
    {
        var outcomes = Enumerable.Range(0, s_message.Length).Select(n => Read(s_message.AsSpan(0, n).ToArray())).ToArray();

        Assert.Equal(Outcome.OutOfRange, outcomes[0]);
        Assert.Equal(Outcome.OutOfRange, outcomes[^1]);
    }

    [Fact]
    public void RandomSingleByteCorruptionsFailCatchablyOrDecode()
    {
        var random = new Random(20_240_611);
        byte[] damaged = new byte[s_message.Length];
        var outcomes = new HashSet<Outcome>();

        for (int i = 0; i < 10_000; i++)
        {
            s_message.CopyTo(damaged, 0);
            damaged[random.Next(damaged.Length)] ^= (byte)random.Next(1, 256);
            outcomes.Add(Read(damaged));
        }

        Assert.Superset(new HashSet<Outcome> { Outcome.Decoded, Outcome.OutOfRange }, outcomes);
    }

    private enum Outcome { Decoded, OutOfRange }

    /// <summary>Any error but the expected kinds fails the test with that error.</summary>
    private static Outcome Read(byte[] bytes)
    {
        int budget = 20_000;
        try
        {
            ReflectedSchema.Walk(ReflectedSchema.Root("ServerData", new ByteBuffer(bytes)), s_serverData, 0, ref budget);
            return Outcome.Decoded;
        }
        catch (ArgumentOutOfRangeException)
        {
            return Outcome.OutOfRange;
        }
    }
}
