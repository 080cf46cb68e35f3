namespace Fennick.Transport;

/// <summary>Limits of the framed match connection: a 4-byte big-endian length, then that many bytes.</summary>
public sealed class TransportOptions
{
    public const int MaxMessageSize = 16_384;

    /// <summary>A blocked send longer than this ends the connection.</summary>
    public int sendTimeoutMilliseconds { get; init; } = 5_000;

    /// <summary>A peer that starts a frame and sends nothing more for this long is dropped.</summary>
    public int stallTimeoutMilliseconds { get; init; } = 5_000;

    /// <summary>Messages waiting to be written; a peer that stops reading fills it and loses the connection.</summary>
    public int sendQueueCapacity { get; init; } = 256;

    /// <summary>Received events not yet polled; a full queue stops reading, so the sender slows down.</summary>
    public int receiveQueueCapacity { get; init; } = 4_096;

    public static readonly TransportOptions Default = new();
}
