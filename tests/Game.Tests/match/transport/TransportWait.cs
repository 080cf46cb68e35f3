/*
 * Polls a message client or server until it yields an event or the deadline runs out. Both public
 * Next overloads pass their try-get and wait methods to one private loop, and Expect checks the
 * type of an event already received.
 */
using Fennick.Transport;

namespace Game.Tests.Match.Transport;

/// <summary>Waits for the next event of a real connection, with a deadline instead of a sleep.</summary>
internal static class TransportWait
{
    public static readonly TimeSpan Deadline = TimeSpan.FromSeconds(10);

    public static MessageEvent Next(MessageClient client) => Next(client.TryGetNextEvent, client.WaitForEvent);

    public static MessageEvent Next(MessageServer server) => Next(server.TryGetNextEvent, server.WaitForEvent);

    private delegate bool TryGet(out MessageEvent message);

    private static MessageEvent Next(TryGet tryGet, Func<TimeSpan, bool> wait)
    {
        var until = DateTime.UtcNow + Deadline;
        while (true)
        {
            // Tried before the clock is checked, so an event that came during the last wait is
            // returned, not reported as a timeout.
            if (tryGet(out MessageEvent message))
                return message;
            if (DateTime.UtcNow > until)
                throw new TimeoutException("no transport event");
            wait(TimeSpan.FromMilliseconds(20));
        }
    }

    public static MessageEvent Expect(MessageEventType type, MessageEvent message)
    {
        Assert.True(message.type == type, $"expected {type}, got {message.type} ({message.reason})");
        return message;
    }
}
