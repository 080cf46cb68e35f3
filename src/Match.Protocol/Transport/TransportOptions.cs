namespace Fennick.Transport;

/// <summary>Limits of the framed match connection: a 4-byte big-endian length, then that many bytes.</summary>
public sealed record TransportOptions
{
    public const int MaxMessageSize = 16_384;

    /// <summary>A blocked send longer than this ends the connection.</summary>
    public int sendTimeoutMilliseconds { get; init; } = 5_000;

    /// <summary>
    /// A peer that starts a frame and sends nothing more for this long is dropped; so is one that takes
    /// longer than this plus the frame's length at <see cref="minFrameBytesPerSecond"/>, however it trickles.
    /// </summary>
    public int stallTimeoutMilliseconds { get; init; } = 5_000;

    public int minFrameBytesPerSecond { get; init; } = 4_096;

    /// <summary>
    /// Messages and bytes waiting to be written; a peer that stops reading fills either and loses the
    /// connection.
    /// </summary>
    public int sendQueueCapacity { get; init; } = 256;

    public int sendQueueBytes { get; init; } = 4_194_304;

    /// <summary>
    /// Received data events of one connection not yet polled; a connection that uses its quota stops
    /// being read, so its sender slows down, and the others' quotas are untouched.
    /// </summary>
    public int receiveQueueCapacity { get; init; } = 4_096;

    /// <summary>Connections a server holds at once; the next ones are closed as they arrive.</summary>
    public int maxConnections { get; init; } = 1_024;

    /// <summary>
    /// The thread that polls the events reads the ready sockets itself (where the system has a readiness poller),
    /// one wake-up per message on its way; false reads them on the runtime's socket completions.
    /// </summary>
    public bool pollerReads { get; init; } = true;

    public static readonly TransportOptions Default = new();
}
