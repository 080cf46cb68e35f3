using System.Net;
using Fennick.Transport;
using Google.FlatBuffers;
using FB = Fennick.FlatBuffers;

namespace Fennick.TestFixtures.Match;

/// <summary>
/// A scripted match server for tests: listens on 127.0.0.1 with a system-chosen port, records every
/// client message it receives and sends server messages built by the test.
/// </summary>
public sealed class MatchTestPeer : IDisposable
{
    private readonly MessageServer m_Server;
    private readonly List<byte[]> m_Received = new();
    private readonly List<MessageEvent> m_Events = new();

    public MatchTestPeer(TransportOptions? options = null)
    {
        m_Server = new MessageServer(options);
        port = m_Server.Start(IPAddress.Loopback, 0).Port;
    }

    public const string Host = "127.0.0.1";

    public int port { get; }

    /// <summary>The id of the last connection that opened.</summary>
    public int connection { get; private set; }

    public int connections { get; private set; }

    public int disconnections { get; private set; }

    /// <summary>Every client message so far, in order (copies).</summary>
    public IReadOnlyList<byte[]> received => m_Received;

    public FB.ClientData ClientData(int index) => FB.ClientData.GetRootAsClientData(new ByteBuffer(m_Received[index]));

    /// <summary>Takes what has arrived without waiting.</summary>
    public void Poll()
    {
        while (m_Server.TryGetNextEvent(out MessageEvent message))
        {
            switch (message.type)
            {
                case MessageEventType.Connected:
                    connection = message.connectionId;
                    connections++;
                    break;
                case MessageEventType.Data:
                    m_Received.Add(message.payload.ToArray());
                    break;
                case MessageEventType.Disconnected:
                    disconnections++;
                    break;
            }
        }
    }

    /// <summary>Polls, stepping the caller's frames in between, until the condition holds (or fails after a deadline).</summary>
    public void Until(Func<bool> condition, Action step, string what)
    {
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(10);
        while (true)
        {
            Poll();
            if (condition())
                return;
            if (DateTime.UtcNow > deadline)
                throw new TimeoutException($"the match test peer waited in vain for {what}");
            step();
            m_Server.WaitForEvent(TimeSpan.FromMilliseconds(5));
        }
    }

    public bool Send(byte[] message) => m_Server.Send(connection, message);

    public void Disconnect() => m_Server.Disconnect(connection);

    /// <summary>A server message holding only a pong.</summary>
    public static byte[] PongMessage(double pingTimestamp, double serverTime)
    {
        var builder = new FlatBufferBuilder(64);
        var pong = FB.Pong.CreatePong(builder, pingTimestamp, serverTime);
        FB.ServerData.StartServerData(builder);
        FB.ServerData.AddPong(builder, pong);
        return FB.Utils.FlushBuilder(FB.ServerData.EndServerData(builder), builder);
    }

    public void Dispose() => m_Server.Dispose();
}
