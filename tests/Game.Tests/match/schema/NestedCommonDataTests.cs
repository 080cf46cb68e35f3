/*
 * Checks that a CommonData message stored as a byte vector inside a ServerData message reads back,
 * wherever the outer message starts in its array. CommonMessage builds the inner message and
 * ServerMessage wraps it; the test puts the result behind filler bytes, copies the nested bytes
 * out and compares both levels with the values built in.
 */
using Fennick.FlatBuffers;
using Google.FlatBuffers;

namespace Game.Tests.Match.Schema;

public class NestedCommonDataTests
{
    /// <summary>
    /// Negative and with eight different bytes, so a lost sign, a cut or a swapped byte changes the
    /// value.
    /// </summary>
    private const long EventBits = -0x0123_4567_89AB_CDEFL;

    /// <summary>
    /// 0 to 3 cover every remainder modulo 4; 7 repeats remainder 3 further in.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(7)]
    public void NestedCommonDataReadsFromItsOwnCopyWhereverTheMessageLies(int messageOffset)
    {
        byte[] message = ServerMessage(CommonMessage());
        // The message as it may sit in a receive buffer, behind other bytes.
        byte[] received = new byte[messageOffset + message.Length];
        Array.Fill(received, (byte)0xEE, 0, messageOffset);
        message.CopyTo(received, messageOffset);

        var server = ServerData.GetRootAsServerData(new ByteBuffer(received, messageOffset));
        ArraySegment<byte> nested = server.GetCommonDataBytes()!.Value;
        var common = CommonData.GetRootAsCommonData(new ByteBuffer(nested.ToArray()));

        // The nested bytes start at a multiple of 4 within the message, so their place in the
        // array has the message's own remainder, for example 3 for an offset of 7. The copy made
        // above starts at 0 whatever that is.
        Assert.Equal(messageOffset % 4, nested.Offset % 4);
        Assert.Equal(server.CommonDataLength, nested.Count);
        Assert.Equal(ActionType.Match, common.ServerAction);
        Assert.Equal(2, common.EventStreamLength);
        Assert.Equal((5, 6, EventBits), Event(common.EventStream(0)!.Value));
        Assert.Equal((7, 8, long.MaxValue), Event(common.EventStream(1)!.Value));
        Assert.Equal(Pong(server), (1.5, 2.5));
    }

    private static (int, int, long) Event(EventInfo e) => (e.AttackerId, e.TargetId, e.Type);

    private static (double, double) Pong(ServerData server) => (server.Pong!.Value.PingTimestamp, server.Pong!.Value.Timestamp);

    private static byte[] CommonMessage()
    {
        var builder = new FlatBufferBuilder(256);
        var events = CommonData.CreateEventStreamVector(builder,
        [
            EventInfo.CreateEventInfo(builder, 5, 6, EventBits),
            EventInfo.CreateEventInfo(builder, 7, 8, long.MaxValue),
        ]);
        return Utils.FlushBuilder(CommonData.CreateCommonData(builder, ActionType.Match, event_streamOffset: events), builder);
    }

    private static byte[] ServerMessage(byte[] common)
    {
        var builder = new FlatBufferBuilder(256);
        // The type is written out in full because this class's Pong method hides the short name.
        var pong = Fennick.FlatBuffers.Pong.CreatePong(builder, 1.5, 2.5);
        var nested = ServerData.CreateCommonDataVectorBlock(builder, common);
        return Utils.FlushBuilder(ServerData.CreateServerData(builder, pong, common_dataOffset: nested), builder);
    }
}
