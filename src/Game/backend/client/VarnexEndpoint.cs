using Engine;
using Varnex.Context;

namespace Fennick.Backend;

/// <summary>Where the backend is: one setting of the build, not fixed in code.</summary>
public class VarnexEndpoint : ConfigAsset
{
    public string m_Host = "localhost";
    public uint m_Port = 8080;
    public Server.Type m_ServerType = Server.Type.Staging;
}
