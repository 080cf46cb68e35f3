namespace Platform.Intents;

/// <summary>
/// Stand-in for the platform's current activity. Every started intent is recorded; a launcher, when one
/// is installed (the desktop installs <see cref="SystemIntentLauncher"/>), then acts on it. Main thread only.
/// </summary>
public static class CurrentActivity
{
    private static readonly List<IntentRequest> s_Requests = new();

    public static IIntentLauncher? Launcher { get; set; }

    public static IReadOnlyList<IntentRequest> Requests => s_Requests;

    /// <exception cref="ObjectDisposedException">The intent was already released.</exception>
    /// <exception cref="IntentLaunchException">The launcher could not act on the intent.</exception>
    public static void StartActivity(Intent intent)
    {
        ArgumentNullException.ThrowIfNull(intent);
        var request = intent.Snapshot();
        s_Requests.Add(request);
        var launcher = Launcher;
        if (launcher == null)
        {
            return;
        }
        try
        {
            launcher.Launch(request);
        }
        catch (IntentLaunchException)
        {
            throw;
        }
        catch (Exception e)
        {
            throw new IntentLaunchException($"CurrentActivity::StartActivity no handler for {request.Action}: {e.Message}", e);
        }
    }

    public static void Reset()
    {
        s_Requests.Clear();
        Launcher = null;
    }
}
