using Fennick.Configs;

namespace Fennick.Backend;

/// <summary>How other components reach the backend client; the client stores itself here when it starts.</summary>
public class VarnexVariable : GenericVariable<VarnexClient>
{
    /// <summary>The held client's backend time (ms), 0 without a client.</summary>
    public ulong varnexTime => m_Value != null ? m_Value.varnexTime : 0;
}
