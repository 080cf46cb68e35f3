using Engine;

namespace Fennick.Backend;

/// <summary>Holder of the blob operations every blob owner shares; it has no state and is never placed in a scene.</summary>
public partial class VarnexUtils : SceneComponent
{
}
