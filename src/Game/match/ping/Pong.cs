using Engine;
using Fennick.Events;
using Google.FlatBuffers;
using FB = Fennick.FlatBuffers;

namespace Fennick.DataTransfer;

/// <summary>Carries the last pong of the match server to its listeners, with the last measured ping time.</summary>
public class Pong : ConfigAsset
{
    /// <summary>One answer to a ping: the echoed ping timestamp (local clock) and the server's clock, in seconds.</summary>
    [Serializable]
    public class PongData
    {
        public double m_PingTimestamp;
        public double m_Timestamp;
    }

    public delegate void PongListener(ref PongData pong);

    [NonSerialized]
    private PongListener[] m_OnPongChanged = System.Array.Empty<PongListener>();

    [NonSerialized]
    private PongData m_Pong = new();

    public PongData pong => m_Pong;

    /// <summary>The last measured ping time in seconds.</summary>
    public double rtt { get; set; }

    public void RegisterListener(PongListener listener) => m_OnPongChanged = CallbackArray.Append(m_OnPongChanged, listener);

    public void UnregisterListener(PongListener listener) => m_OnPongChanged = CallbackArray.RemoveLast(m_OnPongChanged, listener);

    public void DeserializePong(FB.Pong received)
    {
        // Filled in place: listeners read it during the call only.
        m_Pong.m_PingTimestamp = received.PingTimestamp;
        m_Pong.m_Timestamp = received.Timestamp;
        Raise();
    }

    /// <summary>Runs the listeners, in registration order, with the stored pong.</summary>
    public void Raise()
    {
        foreach (PongListener listener in m_OnPongChanged)
            listener(ref m_Pong);
    }

    /// <summary>The pong as the server writes it.</summary>
    public static Offset<FB.Pong> SerializePong(FlatBufferBuilder builder, PongData pong) =>
        FB.Pong.CreatePong(builder, pong.m_PingTimestamp, pong.m_Timestamp);
}
