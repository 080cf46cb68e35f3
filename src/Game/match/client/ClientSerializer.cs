/*
 * Collects the pieces of the next client message in one shared FlatBuffers builder and packs them
 * into a single ClientData table on request. Pieces are written into the builder ahead of time and
 * remembered here as nullable offsets, null meaning nothing is pending. Finish links the pending
 * ones, clears them and has FlushBuilder turn the builder into bytes. An offset is a position in
 * m_Builder, so it has meaning only for the content that builder holds now.
 */
using Engine;
using Google.FlatBuffers;
using FB = Fennick.FlatBuffers;

namespace Fennick;

/// <summary>
/// Owns the one FlatBuffers builder of the match client and what waits for the next client message.
/// </summary>
public partial class ClientSerializer : SceneComponent
{
    private const int InitialBuilderCapacity = 1024;

    [SerializeField] private DataTransfer.Pong m_Pong;
    [SerializeField] private SOEvents.FloatEvent m_RotationSensitivity;

    private GameClient? m_Client;

    private FlatBufferBuilder m_Builder = new(InitialBuilderCapacity);
    private Offset<FB.Ping>? m_PingOffset;
    private Offset<FB.ClientHandshake>? m_HandshakeOffset;
    private VectorOffset? m_InputDataOffset;
    private int m_AssetLoadCounter;

    public int assetLoadCounter => m_AssetLoadCounter;

    protected override void Start()
    {
        // Offsets into the former builder mean nothing in a new one, so they are dropped together
        // with it.
        m_Builder = new FlatBufferBuilder(InitialBuilderCapacity);
        m_PingOffset = null;
        m_HandshakeOffset = null;
        m_InputDataOffset = null;
        m_AssetLoadCounter = 0;
        m_Client = GetComponent<GameClient>();
    }

    public void IncreaseAssetLoadCounter() => m_AssetLoadCounter++;

    /// <summary>The ping of the next message; an unsent earlier one is replaced.</summary>
    public void SerializePing(double pingTimestamp) => m_PingOffset = FB.Ping.CreatePing(m_Builder, pingTimestamp);

    /// <summary>One finished <c>ClientData</c> of everything pending, or null when nothing is.</summary>
    public byte[]? Finish()
    {
        if (m_PingOffset == null && m_HandshakeOffset == null && m_InputDataOffset == null && m_AssetLoadCounter == 0)
            return null;
        // FlatBuffers forbids starting another table or vector while this one is open, so ping,
        // handshake and input must already be in the builder.
        FB.ClientData.StartClientData(m_Builder);
        if (m_PingOffset is { } ping)
        {
            FB.ClientData.AddPing(m_Builder, ping);
            m_PingOffset = null;
        }
        if (m_HandshakeOffset is { } handshake)
        {
            FB.ClientData.AddHandshake(m_Builder, handshake);
            m_HandshakeOffset = null;
        }
        if (m_InputDataOffset is { } input)
        {
            FB.ClientData.AddCollectedInput(m_Builder, input);
            m_InputDataOffset = null;
        }
        if (m_AssetLoadCounter > 0)
        {
            FB.ClientData.AddAssetLoads(m_Builder, FB.Integer.CreateInteger(m_Builder, m_AssetLoadCounter));
            m_AssetLoadCounter = 0;
        }
        return FB.Utils.FlushBuilder(FB.ClientData.EndClientData(m_Builder), m_Builder);
    }
}
