using System.Globalization;
using Engine;
using Fennick.Configs.DataTypes.Variables;
using Fennick.Transport;
using static Fennick.GameRoom.Utils;
using BoolEvent = SOEvents.BoolEvent;
using FloatEvent = SOEvents.FloatEvent;
using IntEvent = SOEvents.IntEvent;
using Vector3Event = SOEvents.Vector3Event;

namespace Fennick;

/// <summary>
/// Owns the match scene's one connection to the match server: drains its events each frame, hands every
/// server message to the serializer, and sends at most one client message of the collected input.
/// </summary>
public partial class GameClient : SceneComponent, IDisposable
{
    public const int LogChannel = 3;

    /// <summary>
    /// Entries kept while nothing is sent (the oldest go first), so the first message of a connection,
    /// which also carries the handshake, stays well inside the message size limit.
    /// </summary>
    public const int MaxCollectedInput = 100;

    [SerializeField] private GameClientAuth m_Auth;
    [SerializeField] private IntEvent m_ConnectionState;
    [SerializeField] private IntEvent m_BattleCounter;
    [SerializeField] private BoolEvent m_FirstSpawnReceived;
    [SerializeField] private Vector3Event m_InputDelta;
    [SerializeField] private FloatEvent m_InputZoomDelta;
    [SerializeField] private BoolEvent m_ShootEvent;
    [SerializeField] private Configs.DataTypes.Events.GameEvent m_ReloadEvent;
    [SerializeField] private ProgressableStepVariable m_IdleProgress;
    [SerializeField] private ProgressableStepVariable m_RecoilProgress;
    [SerializeField] private Particles.ParticleSystemPool m_OnHitParticlePool;

    private int m_PersonalId = -1;
    private MessageClient? m_Client;
    private ClientSerializer? m_Serializer;
    private Pinger? m_Pinger;
    private readonly CameraDeviation m_CurrentCameraDeviation = new();
    private List<ActionData> m_CollectedInput = new();
    private bool m_InputDropped;
    private bool m_ConnectedEventSeen;

    // Set when the connection ends: a new search loads a new match scene whose own client connects, and a
    // connection made from here (the scene goes a frame later) would take that match's seat before it.
    private bool m_MatchAbandoned;

    // Entries go back here once sent, so collecting input does not allocate in steady play.
    private readonly Stack<ActionData> m_FreeInput = new();

    /// <summary>Connection settings; the defaults are the protocol's (tests shorten the time-outs).</summary>
    internal static TransportOptions transportOptions { get; set; } = TransportOptions.Default;

    public int GetPersonalId() => m_PersonalId;

    internal IReadOnlyList<ActionData> collectedInput => m_CollectedInput;

    internal bool isConnected => m_Client?.Connected == true;

    internal MessageClient? transport => m_Client;

    protected override void Start()
    {
        m_FirstSpawnReceived?.SetValue(false);
        m_PersonalId = -1;
        m_BattleCounter?.SetValue(0);
        m_CollectedInput = new List<ActionData>();
        m_Serializer = GetComponent<ClientSerializer>();
        m_Pinger = GetComponent<Pinger>();
        m_Client = new MessageClient(transportOptions);
        m_InputDelta?.Register(Swipe);
        m_InputZoomDelta?.Register(ChangeZoom);
        StartMatchView();
        if (m_Auth != null)
        {
            m_Auth.RegisterCheckers();
            m_Auth.RegisterListener(Connect);
            m_Auth.RaiseDefined();
        }
    }

    partial void StartMatchView();

    protected override void OnEnable()
    {
        m_ShootEvent?.Register(Shoot);
        m_ReloadEvent?.RegisterListener(Reload);
    }

    protected override void OnDisable()
    {
        m_ShootEvent?.Unregister(Shoot);
        m_ReloadEvent?.UnregisterListener(Reload);
    }

    /// <summary>Closes the connection; the component is done with its transport when destroyed.</summary>
    public void Dispose()
    {
        m_Client?.Disconnect();
        m_Client?.Dispose();
        m_Client = null;
    }

    protected override void OnDestroy()
    {
        Dispose();
        if (m_Auth != null)
        {
            m_Auth.UnregisterCheckers();
            m_Auth.UnregisterListener(Connect);
        }
        DestroyMatchView();
        m_InputDelta?.Unregister(Swipe);
        m_InputZoomDelta?.Unregister(ChangeZoom);
    }

    partial void DestroyMatchView();

    protected override void Update()
    {
        HandleAllMessages();
        // The socket opens a moment before its connected event is queued: nothing goes out before the handshake is built.
        if (m_ConnectedEventSeen && m_Client?.Connected == true)
        {
            ProcessInput();
            SendAllData();
        }
    }

    public void Connect(EndpointEvent.Endpoint endpoint)
    {
        if (m_MatchAbandoned)
        {
            Engine.Log.Info($"{nameof(GameClient)}::{nameof(Connect)} the match connection ended; {endpoint} is left to the next match's client", this);
            return;
        }
        Log(true, "{0}. Connecting to:{1} | port:{2}", nameof(Connect), endpoint.m_Host, endpoint.m_Port);
        m_ConnectedEventSeen = false;
        m_Client?.Connect(endpoint.m_Host ?? string.Empty, endpoint.m_Port);
    }

    /// <summary>Drains the event queue. A server message that fails is logged and dropped; the others still apply.</summary>
    public void HandleAllMessages()
    {
        if (m_Client == null)
            return;
        while (m_Client.TryGetNextEvent(out MessageEvent message))
        {
            switch (message.type)
            {
                case MessageEventType.Connected:
                    m_ConnectedEventSeen = true;
                    OnConnected();
                    break;
                case MessageEventType.Data:
                    HandleServerMessage(message.payload);
                    break;
                case MessageEventType.Disconnected:
                    Engine.Log.Debug("Disconnected");
                    Engine.Log.Info($"{nameof(GameClient)}::{nameof(HandleAllMessages)} match connection ended: {message.reason}", this);
                    if (m_Pinger != null)
                        m_Pinger.enabled = false;
                    m_ConnectedEventSeen = false;
                    m_MatchAbandoned = true;
                    HandleDisconnect();
                    break;
            }
        }
    }

    private void HandleServerMessage(ArraySegment<byte> payload)
    {
        try
        {
            m_Serializer?.DeserializeServerData(payload);
        }
        catch (ArgumentOutOfRangeException e)
        {
            // What was applied before the damage stays; the rest of this message is lost.
            Engine.Log.Error($"{nameof(GameClient)}::{nameof(HandleServerMessage)} damaged server message of {payload.Count} bytes: {e.Message}", this);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Engine.Log.Error($"{nameof(GameClient)}::{nameof(HandleServerMessage)} server message of {payload.Count} bytes failed: {e}", this);
        }
    }

    private void OnConnected()
    {
        Engine.Log.Debug("Connected");
        // The clock restarts before the connection's first ping is stamped.
        GameTime.Restart();
        if (m_Pinger != null)
            m_Pinger.SetEnable(true);
        m_Serializer?.SerializeHandshake(m_Auth?.playerId ?? string.Empty, m_Auth?.sessionId ?? string.Empty);
    }

    public void HandleDisconnect() => m_ConnectionState?.SetValue(m_PersonalId < 0 ? 1 : 2);

    public void ProcessInput()
    {
        m_Serializer?.SerializeInputData(m_CollectedInput);
        foreach (ActionData entry in m_CollectedInput)
            m_FreeInput.Push(entry);
        m_CollectedInput.Clear();
        m_InputDropped = false;
    }

    public void ProcessData() => ProcessInput();

    public void SendAllData() => SendData(m_Serializer?.Finish());

    public void SendData(byte[]? data)
    {
        if (data != null && m_Client != null && !m_Client.Send(data, out string? refusal))
            Engine.Log.Error($"{nameof(GameClient)}::{nameof(SendData)} message of {data.Length} bytes not sent: {refusal}", this);
    }

    public void SendAssetsLoaded()
    {
        m_Serializer ??= GetComponent<ClientSerializer>();
        m_Serializer?.IncreaseAssetLoadCounter();
        Log(true, nameof(SendAssetsLoaded));
    }

    /// <summary>"{direction}::{message}" on the match channel of the debug log.</summary>
    public static void Log(bool sending, string message)
    {
        if (logWritten)
            Write(sending, message);
    }

    // The formatting forms build the line only when the log takes it, so a frame's input costs no text.
    internal static void Log<T1>(bool sending, string format, T1 a)
    {
        if (logWritten)
            Write(sending, string.Format(CultureInfo.InvariantCulture, format, a));
    }

    internal static void Log<T1, T2>(bool sending, string format, T1 a, T2 b)
    {
        if (logWritten)
            Write(sending, string.Format(CultureInfo.InvariantCulture, format, a, b));
    }

    internal static void Log<T1, T2, T3>(bool sending, string format, T1 a, T2 b, T3 c)
    {
        if (logWritten)
            Write(sending, string.Format(CultureInfo.InvariantCulture, format, a, b, c));
    }

    internal static void Log<T1, T2, T3, T4>(bool sending, string format, T1 a, T2 b, T3 c, T4 d)
    {
        if (logWritten)
            Write(sending, string.Format(CultureInfo.InvariantCulture, format, a, b, c, d));
    }

    internal static void Log<T1, T2, T3, T4, T5>(bool sending, string format, T1 a, T2 b, T3 c, T4 d, T5 e)
    {
        if (logWritten)
            Write(sending, string.Format(CultureInfo.InvariantCulture, format, a, b, c, d, e));
    }

    internal static void Log<T1, T2, T3, T4, T5, T6>(bool sending, string format, T1 a, T2 b, T3 c, T4 d, T5 e, T6 f)
    {
        if (logWritten)
            Write(sending, string.Format(CultureInfo.InvariantCulture, format, a, b, c, d, e, f));
    }

    private static bool logWritten => Engine.Log.IsWritten(LogLevel.Debug, LogChannel);

    private static void Write(bool sending, string message) =>
        Engine.Log.Write(LogLevel.Debug, LogChannel, string.Format(CultureInfo.InvariantCulture, "{1}::{0}", message, sending ? "Send" : "Receive"));

    /// <summary>Set by the server handshake.</summary>
    internal void SetPersonalId(int personalId) => m_PersonalId = personalId;
}
