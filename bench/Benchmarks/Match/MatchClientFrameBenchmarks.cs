/*
 * Measures the frame of a match client that talks over loopback to a real message server in the
 * same process. Setup starts the server and its drain thread, wires the client and steps the host
 * until a first message arrives. The benchmarks then step the host on their own thread, while
 * Drain empties the server's queue and counts data messages in m_Received. That counter and the
 * m_Stop flag are shared by both threads, and Dispose uses the flag to end the drain.
 */
using System.Net;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
using Fennick;
using Fennick.Configs;
using Fennick.Configs.DataTypes.Variables;
using Fennick.DataTransfer;
using Fennick.TestFixtures.Match;
using Fennick.Transport;
using SOEvents;

namespace Benchmarks.Match;

/// <summary>
/// One frame of a connected match client on loopback: with nothing to do, and with one swipe that also
/// reports a moved sway step. The match log channel is off, as in play; the server side drains on its own thread.
/// </summary>
[MemoryDiagnoser]
public class MatchClientFrameBenchmarks : IDisposable
{
    private HeadlessHost m_Host = null!;
    private MessageServer m_Server = null!;
    private Thread m_Drain = null!;
    /// <summary>
    /// Volatile, so that the drain loop sees the write made by Dispose on another thread.
    /// </summary>
    private volatile bool m_Stop;
    private long m_Received;
    private Vector3Event m_InputDelta = null!;
    private ProgressableStepVariable m_Idle = null!;
    private GameClient m_Client = null!;
    private int m_Frame;

    [GlobalSetup]
    public void Setup()
    {
        Log.consoleEnabled = false;
        Log.SetChannelEnabled(GameClient.LogChannel, false);
        m_Host = new HeadlessHost(1f / 60f);
        m_Server = new MessageServer();
        // Port 0 lets the system pick a free port, and the returned one goes into the endpoint
        // below.
        int port = m_Server.Start(IPAddress.Loopback, 0).Port;
        m_Drain = new Thread(Drain) { IsBackground = true };
        m_Drain.Start();

        var session = ConfigAsset.Create<StringEvent>("Session");
        var player = ConfigAsset.Create<StringEvent>("Player");
        var endpoint = ConfigAsset.Create<EndpointEvent>();
        var auth = BenchWiring.Set(ConfigAsset.Create<GameClientAuth>(), ("m_PlayerSessionId", session), ("m_PlayerId", player), ("m_Endpoint", endpoint));
        var pong = ConfigAsset.Create<Pong>();
        m_InputDelta = ConfigAsset.Create<Vector3Event>();
        m_Idle = ConfigAsset.Create<ProgressableStepVariable>();
        var root = new SceneObject("GameClient");
        // Kept inactive until the components are added and their fields set, so activation finds
        // them wired.
        root.SetActive(false);
        m_Client = BenchWiring.Set(root.AddComponent<GameClient>(), ("m_Auth", auth), ("m_ConnectionState", ConfigAsset.Create<IntEvent>()),
            ("m_InputDelta", m_InputDelta), ("m_IdleProgress", m_Idle), ("m_RecoilProgress", ConfigAsset.Create<ProgressableStepVariable>()));
        BenchWiring.Set(root.AddComponent<ClientSerializer>(), ("m_Pong", pong));
        root.AddComponent<RecordingMatchView>();
        BenchWiring.Set(root.AddComponent<Pinger>(), ("m_Pong", pong), ("m_PingingRate", 1e9f)); // no periodic ping inside the measurement
        root.SetActive(true);
        m_Host.Step();
        player.value = "player-1";
        session.value = "session-1";
        // Set last, when the player and session already hold their values.
        endpoint.value = new EndpointEvent.Endpoint("127.0.0.1", port);
        var deadline = DateTime.UtcNow.AddSeconds(10);
        // The handshake needs frames to go out, so the wait keeps stepping the host, for at most
        // 10 seconds.
        while (Interlocked.Read(ref m_Received) == 0)
        {
            if (DateTime.UtcNow > deadline)
                throw new TimeoutException("the match client sent no handshake");
            m_Host.Step();
            Thread.Sleep(1);
        }
        m_Host.StepFrames(10);
        // Starts level with the server's count, so messages from the setup do not take up the
        // window.
        m_Sent = Interlocked.Read(ref m_Received);
    }

    [GlobalCleanup]
    public void Dispose()
    {
        Console.WriteLine($"// client connected: {m_Client.isConnected}, messages received by the server: {Interlocked.Read(ref m_Received)}");
        // The flag is raised first and the thread joined last; the drain checks it again once its
        // current wait and queue are done.
        m_Stop = true;
        m_Host.Reset();
        m_Server.Dispose();
        m_Drain.Join();
    }

    [Benchmark]
    public void SteadyFrame() => m_Host.Step();

    [Benchmark]
    public void FrameWithOneSwipe()
    {
        m_Frame++;
        // The step runs through 0 to 19 and differs from that of the call before, so there is a
        // moved step to report.
        m_Idle.m_ProgressableStep = new Fennick.GameRoom.Utils.ProgressableStep(m_Frame % 20, 0.01f);
        // The sign of x flips on each call, so no two swipes in a row are equal.
        m_InputDelta.value = new Vector3((m_Frame & 1) == 0 ? 1f : -1f, 0.5f, 0f);
        m_Host.Step();
        // Frames here come far faster than 60 a second: keep within a window of the server's reading,
        // or the send queue fills and the connection ends as with a peer that stopped reading.
        m_Sent++;
        // With 133 swipes counted and 100 messages received the gap is 33, so the loop spins until
        // one more arrives. It relies on each call leading to at least one data message.
        while (m_Sent - Interlocked.Read(ref m_Received) > Window)
            Thread.SpinWait(20);
    }

    private const int Window = 32;
    /// <summary>
    /// Counts swipe frames rather than messages, and Drain does not touch it, so it needs no
    /// interlocked access.
    /// </summary>
    private long m_Sent;

    private void Drain()
    {
        while (!m_Stop)
        {
            // The 20 ms limit brings the loop back to m_Stop even when nothing arrives.
            m_Server.WaitForEvent(TimeSpan.FromMilliseconds(20));
            while (m_Server.TryGetNextEvent(out MessageEvent message))
            {
                if (message.type == MessageEventType.Data)
                    Interlocked.Increment(ref m_Received);
            }
        }
    }
}
