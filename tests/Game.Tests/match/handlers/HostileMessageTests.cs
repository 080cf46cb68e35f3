using Engine;
using Fennick;
using Fennick.TestFixtures.Match;
using Game.Tests.Match.Client;
using Game.Tests.Match.Clock;
using FB = Fennick.FlatBuffers;

namespace Game.Tests.Match.Handlers;

/// <summary>
/// Server messages whose counts lie: the reader checks a claimed count against the message before it allocates, so
/// one read never allocates more than a small multiple of the message.
/// </summary>
public sealed class HostileMessageTests : IDisposable
{
    private const long AllocationFactor = 64;

    private readonly HeadlessHost m_Host = new();
    private readonly MatchScene m_Scene = new();

    public HostileMessageTests()
    {
        GameTime.UseClock(new SteppedClock());
        m_Host.Step();
    }

    public void Dispose()
    {
        m_Host.Reset();
        GameTime.UseClock(new SystemMonotonicClock());
    }

    private static byte[] Handshake(int? claimed) => ServerMessages.Handshake(1, FB.TeamType.Red, 100,
        [new PlayerSpec { Id = 1, Side = FB.TeamType.Red, Name = "Me", Health = 100 }], teamStats: 2, claimedTeamStats: claimed);

    public static TheoryData<string, byte[]> Lying() => new()
    {
        // once 20.6 GB for one read, or OutOfMemoryException, which the frame lets escape
        { "team statistics claiming 2^31 - 16", Handshake(int.MaxValue - 15) },
        { "team statistics claiming 50 million", Handshake(50_000_000) },
        // once OverflowException
        { "asset names claiming -1", ServerMessages.Assets(["Sniper"], claimedCount: -1) },
        { "asset names claiming 2^31 - 1", ServerMessages.Assets(["Sniper"], claimedCount: int.MaxValue) },
        // 2,000 entries naming one 8 KB text: legal offsets, 32 MB of texts
        { "asset names sharing one long text", ServerMessages.Assets([new string('a', 8_192)], shared: 2_000) },
    };

    [Theory]
    [MemberData(nameof(Lying))]
    public void AClaimedCountThatTheMessageCannotHoldFailsAsDamagedWithoutALargeAllocation(string fixture, byte[] message)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        var error = Record.Exception(() => m_Scene.Serializer.DeserializeServerData(message));
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(error is ArgumentOutOfRangeException, $"{fixture}: {error?.GetType().Name}: {error?.Message}");
        Assert.True(allocated < AllocationFactor * message.Length, $"{fixture}: {allocated:N0} bytes allocated for a {message.Length}-byte message");
    }

    [Fact]
    public void TheSameMessagesWithTrueCountsAreRead()
    {
        m_Scene.Serializer.DeserializeServerData(Handshake(2));
        m_Scene.Serializer.DeserializeServerData(ServerMessages.Assets(["Sniper", "Scout"]));

        Assert.Equal(1, m_Scene.Client.GetPersonalId());
        Assert.Contains(m_Scene.View.calls, c => c.Contains("Sniper,Scout", StringComparison.Ordinal));
    }

    // A vector of numbers is checked whole before its first element applies: a claim past the message's end, or a
    // negative one, is damage, and none of the vector's events count.
    [Theory]
    [InlineData(3_000)]
    [InlineData(-1)]
    public void AVectorOfNumbersClaimingWhatTheMessageCannotHoldAppliesNoneOfIt(int claimed)
    {
        const long first = 0x0123_4567_89AB_CDEF;
        byte[] message = ServerMessages.Personal(kills: [first, 0x10000]);
        int elements = message.AsSpan().IndexOf(BitConverter.GetBytes(first));
        System.Buffers.Binary.BinaryPrimitives.WriteInt32LittleEndian(message.AsSpan(elements - sizeof(int)), claimed);

        Assert.IsType<ArgumentOutOfRangeException>(Record.Exception(() => m_Scene.Serializer.DeserializeServerData(message)));
        Assert.Empty(m_Scene.View.Calls("PlayerStatistics"));
    }

    // The reader works on the transport's own buffer: bytes around the lent segment belong to other messages.
    [Fact]
    public void AMessageLentInsideALargerBufferIsReadFromItsOwnBytesOnly()
    {
        byte[] message = ServerMessages.Assets(["Sniper", "Scout"]);
        var lent = new byte[message.Length + 16];
        Array.Fill(lent, (byte)0xEE);
        message.CopyTo(lent, 5);
        m_Scene.Serializer.DeserializeServerData(new ArraySegment<byte>(lent, 5, message.Length));
        Assert.Contains(m_Scene.View.calls, c => c.Contains("Sniper,Scout", StringComparison.Ordinal));

        // the whole message lies in the array, but the segment ends before its texts do: read as damaged
        var cut = new ArraySegment<byte>(message, 0, message.Length / 2);
        Assert.IsType<ArgumentOutOfRangeException>(Record.Exception(() => m_Scene.Serializer.DeserializeServerData(cut)));
        var cutInside = new ArraySegment<byte>(lent, 5, message.Length / 2);
        Assert.IsType<ArgumentOutOfRangeException>(Record.Exception(() => m_Scene.Serializer.DeserializeServerData(cutInside)));
    }
}
