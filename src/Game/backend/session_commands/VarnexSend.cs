using Fennick.VarnexData;

namespace Fennick.Backend;

/// <summary>Flushes the library's queued commands at once.</summary>
public static class VarnexSend
{
    private static Varnex.Manager<PlayerDocument>? m_Manager;

    public static void Setup(Varnex.Manager<PlayerDocument>? manager) => m_Manager = manager;

    /// <summary>False when nothing was sent (or there is no manager yet).</summary>
    public static bool Send() => m_Manager != null && m_Manager.GetSession().Send(0);
}
