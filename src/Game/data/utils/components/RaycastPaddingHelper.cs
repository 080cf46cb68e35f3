namespace Fennick;

/// <summary>Editor-only aid for UI hit areas; it does nothing at run time.</summary>
public class RaycastPaddingHelper : Engine.SceneComponent
{
}
