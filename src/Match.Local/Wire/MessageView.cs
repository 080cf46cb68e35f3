using Google.FlatBuffers;

namespace Fennick.MatchLocal.Wire;

/// <summary>
/// Lets one reused buffer read a received message in place: the reads are bounded by the message's own length, not
/// by the longer pooled array behind it, so a damaged offset cannot reach stale bytes of an earlier message, and
/// nothing is copied or allocated per message.
/// </summary>
internal sealed class MessageView : ByteBufferAllocator
{
    private readonly ByteBuffer m_buffer;

    public MessageView()
    {
        Buffer = Array.Empty<byte>();
        m_buffer = new ByteBuffer(this, 0);
    }

    /// <summary>The buffer over the message (valid until the next call); a segment that does not start the array is copied.</summary>
    public ByteBuffer Over(ArraySegment<byte> message)
    {
        if (message.Offset == 0 && message.Array != null)
        {
            Buffer = message.Array;
            Length = message.Count;
        }
        else
        {
            Buffer = message.ToArray();
            Length = Buffer.Length;
        }
        m_buffer.Position = 0;
        return m_buffer;
    }

    public override void GrowFront(int newSize) => throw new NotSupportedException("a received message is read, never grown");
}
