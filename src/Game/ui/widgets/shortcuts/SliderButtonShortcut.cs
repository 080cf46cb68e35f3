using Engine;

namespace Fennick.UI;

/// <summary>Marks a button that steps a slider; the scene wires what it does.</summary>
public class SliderButtonShortcut : SceneComponent
{
}
