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

/// <summary>The screen the game draws on; the host keeps the size and modes current.</summary>
public static class Screen
{
    private const int DefaultWidth = 1280;
    private const int DefaultHeight = 720;

    private static Rect? s_safeArea;
    private static Resolution[] s_resolutions = { new(DefaultWidth, DefaultHeight, 60) };

    public static int width { get; private set; } = DefaultWidth;

    public static int height { get; private set; } = DefaultHeight;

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

    public static void SetResolution(int newWidth, int newHeight, bool fullscreen)
    {
        fullScreen = fullscreen;
        SetSize(newWidth, newHeight);
    }

    /// <summary>Called by the host when the window size changes.</summary>
    public static void SetSize(int newWidth, int newHeight)
    {
        if (newWidth <= 0 || newHeight <= 0)
        {
            Log.Error($"Screen.SetSize: {newWidth}x{newHeight} is not a valid size");
            return;
        }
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
        s_safeArea = null;
        dpi = 96f;
        fullScreen = false;
        sleepTimeout = SleepTimeout.SystemSetting;
        s_resolutions = new[] { new Resolution(DefaultWidth, DefaultHeight, 60) };
        resized = null;
    }
}
