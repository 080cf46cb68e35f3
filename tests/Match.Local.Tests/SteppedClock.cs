using Fennick.FlatBuffers;
using Fennick.Transport;
using Google.FlatBuffers;

namespace Match.Local.Tests;

/// <summary>A server clock the test moves: match time passes only when the test says so, however slow the machine.</summary>
internal sealed class SteppedClock
{
    private long m_microseconds;

    public double Seconds => Interlocked.Read(ref m_microseconds) / 1e6;

    public void Advance(double seconds) => Interlocked.Add(ref m_microseconds, (long)(seconds * 1e6));

    /// <summary>
    /// Moves the clock a step at a time (one tick by default) until the client receives a message that is wanted;
    /// null when the connection ends or nothing came after the given steps.
    /// </summary>
    public ServerData? Play(MessageClient client, Func<ServerData, bool> wanted, double step = 0.05, int steps = 2_000)
    {
        for (var i = 0; i < steps; i++)
        {
            if (Read(client, wanted, out var found))
            {
                return found;
            }
            Advance(step);
            client.WaitForEvent(TimeSpan.FromMilliseconds(10));
        }
        return null;
    }

    /// <summary>Moves the clock a step at a time until the condition holds (false when it never does).</summary>
    public bool Until(Func<bool> condition, double step = 0.05, int steps = 2_000)
    {
        for (var i = 0; i < steps && !condition(); i++)
        {
            Advance(step);
            Thread.Sleep(1);
        }
        return condition();
    }

    private static bool Read(MessageClient client, Func<ServerData, bool> wanted, out ServerData? found)
    {
        found = null;
        while (client.TryGetNextEvent(out var message))
        {
            if (message.type == MessageEventType.Disconnected)
            {
                return true;
            }
            if (message.type == MessageEventType.Data)
            {
                var data = ServerData.GetRootAsServerData(new ByteBuffer(message.payload.ToArray()));
                if (wanted(data))
                {
                    found = data;
                    return true;
                }
            }
        }
        return false;
    }
}
