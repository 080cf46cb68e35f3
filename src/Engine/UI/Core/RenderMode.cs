namespace Engine.UI;

public enum RenderMode
{
    /// <summary>Drawn over the 3D view in screen pixels.</summary>
    ScreenSpaceOverlay = 0,

    /// <summary>Laid out like an overlay canvas (screen pixels, drawn over the 3D view); the camera serves its screen conversions.</summary>
    ScreenSpaceCamera = 1,

    /// <summary>Placed by its own transform; laid out and hit-tested but not drawn by the desktop yet.</summary>
    WorldSpace = 2,
}
