using Engine;

namespace Fennick.UI.Elements;

/// <summary>Marks the object that holds the default control layout; it has no behaviour of its own.</summary>
public class DefaultControlsSaver : SceneComponent
{
}
