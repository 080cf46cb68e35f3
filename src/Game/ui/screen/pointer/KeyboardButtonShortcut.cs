using Engine;

namespace Fennick.UI.Elements;

/// <summary>Placeholder kept by scenes; keyboard shortcuts do nothing in this build.</summary>
public class KeyboardButtonShortcut : SceneComponent
{
}
