namespace Engine;

public static class SleepTimeout
{
    public const int NeverSleep = -1;
    public const int SystemSetting = -2;
}

/// <summary>A display mode: size and refresh rate.</summary>
public readonly record struct Resolution(int width, int height, double refreshRateRatio)
{
    public int refreshRate => (int)Math.Round(refreshRateRatio);

    public override string ToString() => FormattableString.Invariant($"{width} x {height} @ {refreshRateRatio:0.##}Hz");
}

/// <summary>
/// The screen the game draws on; the host keeps the window size and the modes current. The game draws at
/// <see cref="width"/> × <see cref="height"/>, a share of the window's size chosen with <see cref="SetResolution"/>,
/// and the host scales that frame to the window, so the aspect always follows the window.
/// </summary>
public static class Screen
{
    private const int DefaultWidth = 1280;
    private const int DefaultHeight = 720;

    // below this a frame is no longer readable; a request under it is held there
    private const float MinRenderShare = 0.1f;

    private static Rect? s_safeArea;
    private static Resolution[] s_resolutions = { new(DefaultWidth, DefaultHeight, 60) };
    private static float s_renderShare = 1f;

    /// <summary>Pixels the game draws in, across.</summary>
    public static int width { get; private set; } = DefaultWidth;

    public static int height { get; private set; } = DefaultHeight;

    /// <summary>The window's own size, which the drawn frame is scaled to.</summary>
    public static int windowWidth { get; private set; } = DefaultWidth;

    public static int windowHeight { get; private set; } = DefaultHeight;

    /// <summary>The drawn size over the window's size (1 draws at the window's size).</summary>
    public static float renderShare => s_renderShare;

    /// <summary>
    /// The size <see cref="SetResolution"/> measures a request against (the full-size entry of a resolution list);
    /// zero while none is set, when the window's current size stands in.
    /// </summary>
    public static System.Numerics.Vector2 resolutionReference { get; set; }

    public static float dpi { get; internal set; } = 96f;

    public static bool fullScreen { get; set; }

    /// <summary>The part of the screen not covered by notches or bars; the whole screen on the desktop.</summary>
    public static Rect safeArea
    {
        get => s_safeArea ?? new Rect(0, 0, width, height);
        set => s_safeArea = value;
    }

    /// <summary>Seconds of inactivity before the screen dims, or <see cref="SleepTimeout.NeverSleep"/> / <see cref="SleepTimeout.SystemSetting"/>.</summary>
    public static int sleepTimeout { get; set; } = SleepTimeout.SystemSetting;

    public static Resolution currentResolution => new(width, height, s_resolutions.Length > 0 ? s_resolutions[^1].refreshRateRatio : 60);

    /// <summary>The display's modes, lowest first.</summary>
    public static Resolution[] resolutions => (Resolution[])s_resolutions.Clone();

    /// <summary>Raised after the size changes.</summary>
    public static event Action? resized;

    /// <summary>
    /// Draws at <paramref name="newWidth"/>'s share of the reference width from now on, also after the window is
    /// resized; the full-screen flag is the host's window toggle.
    /// </summary>
    public static void SetResolution(int newWidth, int newHeight, bool fullscreen)
    {
        if (newWidth <= 0 || newHeight <= 0)
        {
            Log.Error($"Screen.SetResolution: {newWidth}x{newHeight} is not a valid size");
            return;
        }
        fullScreen = fullscreen;
        float reference = resolutionReference.X > 0f ? resolutionReference.X : windowWidth;
        s_renderShare = Math.Clamp(newWidth / reference, MinRenderShare, 1f);
        Apply();
    }

    /// <summary>The drawn size for a window of the given size at the current share.</summary>
    public static (int width, int height) RenderSize(int forWindowWidth, int forWindowHeight)
        => (Math.Max(1, (int)MathF.Round(forWindowWidth * s_renderShare)), Math.Max(1, (int)MathF.Round(forWindowHeight * s_renderShare)));

    /// <summary>Called by the host when the window size changes.</summary>
    public static void SetSize(int newWidth, int newHeight)
    {
        if (newWidth <= 0 || newHeight <= 0)
        {
            Log.Error($"Screen.SetSize: {newWidth}x{newHeight} is not a valid size");
            return;
        }
        windowWidth = newWidth;
        windowHeight = newHeight;
        Apply();
    }

    private static void Apply()
    {
        var (newWidth, newHeight) = RenderSize(windowWidth, windowHeight);
        if (newWidth == width && newHeight == height)
        {
            return;
        }
        width = newWidth;
        height = newHeight;
        EventRaise.Each(resized, "Screen.resized");
    }

    public static void SetResolutions(Resolution[] modes)
    {
        if (modes.Length > 0)
        {
            s_resolutions = (Resolution[])modes.Clone();
        }
    }

    internal static void Reset()
    {
        width = DefaultWidth;
        height = DefaultHeight;
        windowWidth = DefaultWidth;
        windowHeight = DefaultHeight;
        s_renderShare = 1f;
        resolutionReference = default;
        s_safeArea = null;
        dpi = 96f;
        fullScreen = false;
        sleepTimeout = SleepTimeout.SystemSetting;
        s_resolutions = new[] { new Resolution(DefaultWidth, DefaultHeight, 60) };
        resized = null;
    }
}
