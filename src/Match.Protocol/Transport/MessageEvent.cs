namespace Fennick.Transport;

/// <summary>
/// One event of a connection. A data event's payload is a pooled buffer: it stays valid only until
/// the next poll of the queue it came from.
/// </summary>
public readonly struct MessageEvent
{
    public MessageEvent(MessageEventType type, int connectionId, ArraySegment<byte> payload = default, string? reason = null)
    {
        this.type = type;
        this.connectionId = connectionId;
        this.payload = payload;
        this.reason = reason;
    }

    internal MessageEvent(FramedConnection source, ArraySegment<byte> payload)
        : this(MessageEventType.Data, source.id, payload) => this.source = source;

    public readonly MessageEventType type;
    public readonly int connectionId;
    public readonly ArraySegment<byte> payload;

    /// <summary>Why a connection ended (disconnected events only).</summary>
    public readonly string? reason;

    // The connection a data event came from, whose count of queued events the queue keeps.
    internal readonly FramedConnection? source;
}
