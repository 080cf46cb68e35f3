using System.Globalization;
using System.Text;
using Fennick;
using Fennick.TestFixtures.Match.Schema;
using Google.FlatBuffers;
using FB = Fennick.FlatBuffers;

namespace Game.Tests.Match.Schema;

/// <summary>
/// The generated code's reads give what the runtime's give, value for value and failure for failure, inside a buffer
/// bounded short of its array as a received message is; a string may not reach past that bound.
/// </summary>
public class BufferReadsTests
{
    private const int Bound = 40;

    public static TheoryData<string> Scalars => new() { "int", "uint", "short", "ushort", "long", "ulong", "float", "double", "sbyte", "byte" };

    [Theory]
    [MemberData(nameof(Scalars))]
    public void ScalarReadsMatchTheRuntimeAtEveryOffset(string scalar)
    {
        var bytes = new byte[64];
        new Random(20_261_228).NextBytes(bytes);
        ByteBuffer bb = new MessageBytes().Set(bytes, 0, Bound);
        var (runtime, ours) = Reads(scalar);

        for (int offset = -9; offset <= bytes.Length; offset++)
            Assert.Equal(Outcome(() => runtime(bb, offset)), Outcome(() => ours(bb, offset)));
        // the last whole value before the bound reads; none reaches past it
        Assert.Equal(Outcome(() => runtime(new ByteBuffer(bytes), Bound - 8)), Outcome(() => ours(bb, Bound - 8)));
        Assert.StartsWith("out of range", Outcome(() => ours(bb, Bound - 1 + (scalar.EndsWith("byte", StringComparison.Ordinal) ? 1 : 0))));
    }

    [Fact]
    public void TableReadsMatchTheRuntimeAtEveryPosition()
    {
        byte[] message = ReflectedSchema.BuildRoot("ServerData", fullDepth: 2);
        // the message at the start of a longer array whose tail is not its own
        var received = new byte[message.Length + 64];
        message.CopyTo(received, 0);
        Array.Fill(received, (byte)0x7F, message.Length, 64);
        ByteBuffer bb = new MessageBytes().Set(received, 0, message.Length);

        int compared = 0;
        for (int position = -1; position <= message.Length; position += 3)
        {
            var table = new Table(position, bb);
            foreach (int field in (int[])[4, 6, 8, 12])
            {
                Assert.Equal(Outcome(() => table.__offset(field)), Outcome(() => FB.BufferReads.Offset(table, field)));
                Assert.Equal(Outcome(() => table.__vector(field)), Outcome(() => FB.BufferReads.Vector(table, field)));
                Assert.Equal(Outcome(() => table.__vector_len(field)), Outcome(() => FB.BufferReads.VectorLength(table, field)));
                Assert.Equal(Outcome(() => table.__indirect(position + field)), Outcome(() => FB.BufferReads.Indirect(bb, position + field)));
                compared += Outcome(() => table.__offset(field)).StartsWith("value", StringComparison.Ordinal) ? 1 : 0;
            }
        }
        Assert.InRange(compared, 100, int.MaxValue); // the walk met real tables, not only failures
    }

    [Theory]
    [InlineData(0, "profile")]
    [InlineData(1, null)]
    [InlineData(6, null)]
    public void AStringThatRunsPastTheMessageFailsInsteadOfReadingWhatFollows(int grownBy, string? expected)
    {
        var builder = new FlatBufferBuilder(64);
        var id = builder.CreateString("profile");
        FB.ClientHandshake.StartClientHandshake(builder);
        FB.ClientHandshake.AddProfileId(builder, id);
        byte[] message = FB.Utils.FlushBuilder(FB.ClientHandshake.EndClientHandshake(builder), builder);
        // the message in a receive buffer that still holds an earlier message's bytes after it
        var received = new byte[message.Length + 16];
        message.CopyTo(received, 0);
        Encoding.ASCII.GetBytes("stale secret....").CopyTo(received, message.Length);
        int text = received.AsSpan().IndexOf("profile"u8);
        // a grown length ends that many bytes past the message
        if (grownBy > 0)
            BitConverter.GetBytes(message.Length - text + grownBy).CopyTo(received, text - 4);

        var handshake = FB.ClientHandshake.GetRootAsClientHandshake(new MessageBytes().Set(received, 0, message.Length));

        if (expected != null)
            Assert.Equal(expected, handshake.ProfileId);
        else
            Assert.Throws<ArgumentOutOfRangeException>(() => handshake.ProfileId);
    }

    private static (Func<ByteBuffer, int, object> Runtime, Func<ByteBuffer, int, object> Ours) Reads(string scalar) => scalar switch
    {
        "int" => ((bb, o) => bb.GetInt(o), (bb, o) => FB.BufferReads.GetInt(bb, o)),
        "uint" => ((bb, o) => bb.GetUint(o), (bb, o) => FB.BufferReads.GetUint(bb, o)),
        "short" => ((bb, o) => bb.GetShort(o), (bb, o) => FB.BufferReads.GetShort(bb, o)),
        "ushort" => ((bb, o) => bb.GetUshort(o), (bb, o) => FB.BufferReads.GetUshort(bb, o)),
        "long" => ((bb, o) => bb.GetLong(o), (bb, o) => FB.BufferReads.GetLong(bb, o)),
        "ulong" => ((bb, o) => bb.GetUlong(o), (bb, o) => FB.BufferReads.GetUlong(bb, o)),
        "float" => ((bb, o) => bb.GetFloat(o), (bb, o) => FB.BufferReads.GetFloat(bb, o)),
        "double" => ((bb, o) => bb.GetDouble(o), (bb, o) => FB.BufferReads.GetDouble(bb, o)),
        "sbyte" => ((bb, o) => bb.GetSbyte(o), (bb, o) => FB.BufferReads.GetSbyte(bb, o)),
        "byte" => ((bb, o) => bb.Get(o), (bb, o) => FB.BufferReads.Get(bb, o)),
        _ => throw new ArgumentOutOfRangeException(nameof(scalar)),
    };

    // The value read, or the kind of failure; any other exception fails the test.
    private static string Outcome(Func<object> read)
    {
        try
        {
            return "value " + read() switch
            {
                float f => BitConverter.SingleToInt32Bits(f).ToString(CultureInfo.InvariantCulture),
                double d => BitConverter.DoubleToInt64Bits(d).ToString(CultureInfo.InvariantCulture),
                var v => Convert.ToString(v, CultureInfo.InvariantCulture),
            };
        }
        catch (ArgumentOutOfRangeException)
        {
            return "out of range";
        }
    }
}
