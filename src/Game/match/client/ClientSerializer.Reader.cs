using Google.FlatBuffers;
using FB = Fennick.FlatBuffers;

namespace Fennick;

public partial class ClientSerializer
{
    /// <summary>
    /// Takes one server message apart. A damaged message throws <see cref="ArgumentOutOfRangeException"/>;
    /// what was applied before the damage stays.
    /// </summary>
    public void DeserializeServerData(ArraySegment<byte> payload)
    {
        // The transport lends its buffer only until the next poll, and the reader must not see past the message.
        var data = FB.ServerData.GetRootAsServerData(new ByteBuffer(payload.ToArray()));
        if (data.Pong is { } pong && m_Pong != null)
            m_Pong.DeserializePong(pong);
        DeserializeRest(data);
    }

    partial void DeserializeRest(FB.ServerData data);
}
