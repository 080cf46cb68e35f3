/*
 * Exercises the generated vector copies on buffers whose stated length is false, and on a table
 * with no vector. The buffers come from a fixed hex string or from a builder, whose finished bytes
 * one test then alters. Reading the root does not validate vector lengths, so the failure has to
 * come from the copy itself.
 */
using Google.FlatBuffers;
using FB = Fennick.FlatBuffers;

namespace Game.Tests.Match.Schema;

/// <summary>A vector's claimed length is checked against the buffer before anything is allocated.</summary>
public class VectorReadsTests
{
    // A BaselineActions root whose actions vector claims 0x7FFFFFFF elements in a 28-byte buffer.
    private static readonly byte[] s_hugeClaim = Convert.FromHexString("0C000000 00000600 08000400 06000000 04000000 FFFFFF7F 01020000".Replace(" ", ""));

    public static TheoryData<string> Reads => new() { "array", "bytes" };

    [Theory]
    [MemberData(nameof(Reads))]
    public void AHugeClaimedLengthFailsAtOnceWithNothingAllocated(string read)
    {
        Assert.Equal(28, s_hugeClaim.Length);
        var actions = FB.BaselineActions.GetRootAsBaselineActions(new ByteBuffer(s_hugeClaim));
        Assert.Equal(int.MaxValue, actions.ActionsLength);

        // The per-thread counter leaves out allocations made by tests running in parallel; a copy
        // that took the claim at its word would ask for at least 2 GB.
        long before = GC.GetAllocatedBytesForCurrentThread();
        var error = Assert.Throws<ArgumentOutOfRangeException>(() =>
        {
            if (read == "array")
                actions.GetActionsArray();
            else
                actions.GetActionsBytes();
        });
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Contains("2147483647 elements", error.Message);
        Assert.InRange(allocated, 0, 16 * 1024); // the exception and its message only
    }

    [Fact]
    public void TypedCopiesCountElementBytes()
    {
        var builder = new FlatBufferBuilder(64);
        var data = FB.FloatArray.CreateDataVector(builder, [1f, 2f, 3f]);
        builder.Finish(FB.FloatArray.CreateFloatArray(builder, data).Value);
        byte[] bytes = builder.SizedByteArray();
        Assert.Equal([1f, 2f, 3f], FB.FloatArray.GetRootAsFloatArray(new ByteBuffer(bytes)).GetDataArray());

        // Claim one float more than the buffer holds: the last element's bytes would be outside it.
        int lengthAt = bytes.Length - 3 * sizeof(float) - sizeof(int);
        // The builder fills its buffer from the back, so the vector made first ends the array: 12
        // bytes of floats with the 4-byte length just before them. This check proves the position
        // before it is overwritten.
        Assert.Equal(3, BitConverter.ToInt32(bytes, lengthAt));
        BitConverter.GetBytes(4).CopyTo(bytes, lengthAt);
        var grown = FB.FloatArray.GetRootAsFloatArray(new ByteBuffer(bytes));
        // Four floats need 16 bytes and only 12 remain. Comparing the count 4 with those 12 bytes
        // would let this through.
        Assert.Throws<ArgumentOutOfRangeException>(() => grown.GetDataArray());
    }

    [Fact]
    public void AnAbsentVectorCopiesAsNull()
    {
        var builder = new FlatBufferBuilder(16);
        FB.FloatArray.StartFloatArray(builder);
        builder.Finish(FB.FloatArray.EndFloatArray(builder).Value);
        var empty = FB.FloatArray.GetRootAsFloatArray(new ByteBuffer(builder.SizedByteArray()));
        Assert.Null(empty.GetDataArray());
        Assert.Null(empty.GetDataBytes());
    }
}
