namespace Engine;

/// <summary>Scene-wide drawing settings.</summary>
public static class RenderSettings
{
    private static readonly Color s_DefaultAmbient = new(0.25f, 0.25f, 0.25f, 1f);

    static RenderSettings() => EngineHost.resetting += static () => ambientLight = s_DefaultAmbient;

    /// <summary>Light every lit surface gets whatever its direction.</summary>
    public static Color ambientLight { get; set; } = s_DefaultAmbient;
}
