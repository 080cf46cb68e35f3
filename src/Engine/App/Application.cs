namespace Engine;

/// <summary>
/// Application-wide state and notifications. The platform reports <see cref="RuntimePlatform.Android"/>, so objects that
/// behave differently per platform behave as on the phone.
/// </summary>
public static class Application
{
    public const string DataFolderName = "fennick";

    private static string? s_dataPathOverride;

    /// <summary>Frames per second the host aims for; -1 is the platform default.</summary>
    public static int targetFrameRate { get; set; } = -1;

    public static string version { get; set; } = DefaultVersion();

    public const string DefaultIdentifier = "com.fennick.game";

    /// <summary>The application's id in the app store.</summary>
    public static string identifier { get; set; } = DefaultIdentifier;

    /// <summary>Where <see cref="OpenURL"/> hands its link; the host sets it. Without one the link is only logged.</summary>
    public static Action<string>? urlOpener { get; set; }

    public static RuntimePlatform platform => RuntimePlatform.Android;

    public static bool isMobilePlatform => true;

    public static bool isPlaying => true;

    public static bool isFocused { get; private set; } = true;

    public static bool isPaused { get; private set; }

    /// <summary>Set by <see cref="Quit"/>; the host ends its loop when it sees it.</summary>
    public static bool quitRequested { get; private set; }

    public static event Action<bool>? focusChanged;

    public static event Action<bool>? paused;

    public static event Action? quitting;

    public static event Action? lowMemory;

    /// <summary>The user's data directory: $XDG_DATA_HOME (or ~/.local/share) / fennick.</summary>
    public static string persistentDataPath => s_dataPathOverride ?? DefaultDataPath();

    public static void Quit() => quitRequested = true;

    /// <summary>Opens a link outside the game; a failure is logged, never thrown at the caller.</summary>
    public static void OpenURL(string url)
    {
        if (string.IsNullOrEmpty(url))
        {
            Log.Error("Application.OpenURL: no link");
            return;
        }
        if (urlOpener is not { } opener)
        {
            Log.Warning($"Application.OpenURL: nothing opens links here: {url}");
            return;
        }
        try
        {
            opener(url);
        }
        catch (Exception e)
        {
            Log.Error($"Application.OpenURL: {url} could not be opened: {e.Message}");
        }
    }

    internal static string DefaultDataPath()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        string root;
        if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg))
        {
            root = xdg;
        }
        else
        {
            var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            if (string.IsNullOrEmpty(home))
            {
                home = Environment.GetEnvironmentVariable("HOME") ?? Path.GetTempPath();
            }
            root = Path.Combine(home, ".local", "share");
        }
        return Path.Combine(root, DataFolderName);
    }

    /// <summary>Points the data directory elsewhere (tests); null restores the default.</summary>
    public static void SetDataPath(string? path) => s_dataPathOverride = path;

    internal static void SetFocus(bool focus)
    {
        if (isFocused == focus)
        {
            return;
        }
        isFocused = focus;
        EventRaise.Each(focusChanged, focus, "Application.focusChanged");
    }

    internal static void SetPaused(bool pause)
    {
        if (isPaused == pause)
        {
            return;
        }
        isPaused = pause;
        EventRaise.Each(paused, pause, "Application.paused");
    }

    internal static void RaiseQuitting() => EventRaise.Each(quitting, "Application.quitting");

    internal static void RaiseLowMemory() => EventRaise.Each(lowMemory, "Application.lowMemory");


    private static string DefaultVersion()
    {
        var asm = System.Reflection.Assembly.GetEntryAssembly();
        var v = asm?.GetName().Version;
        return v is null ? "1.0.0" : $"{v.Major}.{v.Minor}.{Math.Max(0, v.Build)}";
    }

    internal static void Reset()
    {
        targetFrameRate = -1;
        identifier = DefaultIdentifier;
        urlOpener = null;
        isFocused = true;
        isPaused = false;
        quitRequested = false;
        focusChanged = null;
        paused = null;
        quitting = null;
        lowMemory = null;
    }
}
