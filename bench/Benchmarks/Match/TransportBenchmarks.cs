using System.Net;
using System.Net.Sockets;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;
using Fennick.Transport;

namespace Benchmarks.Match;

/// <summary>
/// The framed match connection on loopback: receiving a burst of small messages (allocation per message),
/// and a windowed echo of 32 B and 1 KB messages next to the same echo over a raw, unframed socket, where a
/// thread echoes whatever it reads. The baseline is as lean as a socket gets: the client writes all the window
/// lets it in one send; beside it the raw client makes one send call per message, as the framed client does.
/// The framed side runs with its sockets read by the polling threads and by the socket completions.
/// </summary>
[MemoryDiagnoser]
[Config(typeof(EngineConfig))]
public class TransportBenchmarks : IDisposable
{
    /// <summary>
    /// Each benchmark twice, in one run: with the socket engine as the match server sets it up (completions on
    /// its event threads) and with the runtime's default (completions on the pool).
    /// </summary>
    public sealed class EngineConfig : ManualConfig
    {
        public EngineConfig()
        {
            AddJob(Job.ShortRun.WithId("pool"));
            AddJob(Job.ShortRun.WithId("inline").WithEnvironmentVariables(
                SocketEngine.Variables.Select(v => new EnvironmentVariable(v.Key, v.Value)).ToArray()));
        }
    }

    private const int Messages = 100_000;
    private const int Window = 64;

    [Params(32, 1_024)]
    public int MessageSize { get; set; }

    /// <summary>The polling threads read the sockets themselves (the default), or the socket completions do.</summary>
    [Params(true, false)]
    public bool PollerReads { get; set; }

    private byte[] m_Message = null!;
    private byte[] m_RawWindow = null!;
    private MessageServer m_Server = null!;
    private MessageClient m_Client = null!;
    private int m_Connection;
    private Thread m_EchoThread = null!;
    private volatile bool m_Echo;
    private volatile bool m_Stop;

    private Socket m_RawClient = null!;
    private Socket m_RawServer = null!;
    private Thread m_RawEchoThread = null!;

    [GlobalSetup]
    public void Setup()
    {
        m_Message = new byte[MessageSize];
        m_RawWindow = new byte[MessageSize * Window];
        var options = new TransportOptions { pollerReads = PollerReads };
        m_Server = new MessageServer(options);
        int port = m_Server.Start(IPAddress.Loopback, 0).Port;
        m_Client = new MessageClient(options);
        m_Client.Connect("127.0.0.1", port);
        Expect(m_Client, MessageEventType.Connected);
        while (!m_Server.TryGetNextEvent(out MessageEvent connected) || connected.type != MessageEventType.Connected)
            m_Server.WaitForEvent(TimeSpan.FromMilliseconds(10));
        m_Connection = 1;
        m_EchoThread = new Thread(EchoLoop) { IsBackground = true };
        m_EchoThread.Start();

        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        m_RawClient = new Socket(SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
        m_RawClient.Connect(IPAddress.Loopback, ((IPEndPoint)listener.LocalEndpoint).Port);
        m_RawServer = listener.AcceptSocket();
        m_RawServer.NoDelay = true;
        listener.Stop();
        m_RawEchoThread = new Thread(RawEchoLoop) { IsBackground = true };
        m_RawEchoThread.Start();
    }

    [GlobalCleanup]
    public void Dispose()
    {
        m_Stop = true;
        m_Client.Dispose();
        m_Server.Dispose();
        m_RawClient.Dispose();
        m_RawServer.Dispose();
    }

    /// <summary>The server sends a burst; the client polls every message. Time and allocation are per message.</summary>
    [Benchmark(OperationsPerInvoke = Messages)]
    public int ReceiveSmallMessages()
    {
        m_Echo = false;
        int received = 0, sent = 0;
        while (received < Messages)
        {
            // Keep the burst within the send queue of the server side.
            while (sent < Messages && sent - received < 200 && m_Server.Send(m_Connection, m_Message))
                sent++;
            while (m_Client.TryGetNextEvent(out MessageEvent message))
            {
                if (message.type == MessageEventType.Data)
                    received++;
            }
        }
        return received;
    }

    [Benchmark(OperationsPerInvoke = Messages)]
    public int FramedEcho()
    {
        m_Echo = true;
        int sent = 0, received = 0;
        while (received < Messages)
        {
            while (sent < Messages && sent - received < Window && m_Client.Send(m_Message))
                sent++;
            if (m_Client.TryGetNextEvent(out MessageEvent message))
            {
                if (message.type == MessageEventType.Data)
                    received++;
            }
            else
            {
                m_Client.WaitForEvent(TimeSpan.FromMilliseconds(1));
            }
        }
        return received;
    }

    [Benchmark(OperationsPerInvoke = Messages, Baseline = true)]
    public int RawEcho()
    {
        byte[] buffer = new byte[MessageSize * Window];
        int sent = 0;
        long receivedBytes = 0;
        while (receivedBytes < (long)Messages * MessageSize)
        {
            int room = (int)System.Math.Min(Window - (sent - receivedBytes / MessageSize), Messages - sent);
            if (room > 0)
            {
                m_RawClient.Send(m_RawWindow, 0, room * MessageSize, SocketFlags.None);
                sent += room;
            }
            receivedBytes += m_RawClient.Receive(buffer);
        }
        return sent;
    }

    [Benchmark(OperationsPerInvoke = Messages)]
    public int RawEchoPerMessage()
    {
        byte[] buffer = new byte[MessageSize * Window];
        int sent = 0;
        long receivedBytes = 0;
        while (receivedBytes < (long)Messages * MessageSize)
        {
            while (sent < Messages && sent - receivedBytes / MessageSize < Window)
            {
                m_RawClient.Send(m_Message);
                sent++;
            }
            receivedBytes += m_RawClient.Receive(buffer);
        }
        return sent;
    }

    private void EchoLoop()
    {
        while (!m_Stop)
        {
            if (!m_Server.TryGetNextEvent(out MessageEvent message))
            {
                m_Server.WaitForEvent(TimeSpan.FromMilliseconds(1));
                continue;
            }
            if (m_Echo && message.type == MessageEventType.Data)
                m_Server.Send(message.connectionId, message.payload);
        }
    }

    private void RawEchoLoop()
    {
        byte[] buffer = new byte[64 * 1024];
        try
        {
            while (!m_Stop)
            {
                int n = m_RawServer.Receive(buffer);
                if (n == 0)
                    return;
                int sent = 0;
                while (sent < n)
                    sent += m_RawServer.Send(buffer, sent, n - sent, SocketFlags.None);
            }
        }
        catch (Exception e) when (e is SocketException or ObjectDisposedException)
        {
        }
    }

    private static void Expect(MessageClient client, MessageEventType type)
    {
        while (!client.TryGetNextEvent(out MessageEvent message) || message.type != type)
            client.WaitForEvent(TimeSpan.FromMilliseconds(10));
    }
}
