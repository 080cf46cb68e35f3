using Google.FlatBuffers;

namespace Fennick;

/// <summary>
/// The bytes of one received message for a reader that is kept from message to message: a buffer that ends where
/// the message ends, so a damaged offset throws instead of reading what lies after it.
/// </summary>
internal sealed class MessageBytes : ByteBufferAllocator
{
    public MessageBytes()
    {
        Buffer = [];
        Length = 0;
        Reader = new ByteBuffer(this, 0);
    }

    /// <summary>Reads the bytes set last; its position is set with them.</summary>
    public ByteBuffer Reader { get; }

    /// <summary>The message is <paramref name="buffer"/> from <paramref name="start"/> up to <paramref name="end"/>.</summary>
    public ByteBuffer Set(byte[] buffer, int start, int end)
    {
        Buffer = buffer;
        Length = end;
        Reader.Position = start;
        return Reader;
    }

    // A received message is only read.
    public override void GrowFront(int newSize) =>
        throw new NotSupportedException($"{nameof(MessageBytes)} a received message cannot grow");
}
