namespace Platform;

/// <summary>
/// Stand-in for the platform's game-services account: sign-in of the local user with a completion report, the
/// user's id and name. It records what the game asked; switches choose the outcome, and completions can be held
/// back so a test decides when the platform answers (on the main thread, like the real one).
/// </summary>
public sealed class GameServices
{
    private readonly List<Action> m_heldCompletions = new();

    /// <summary>The account the game talks to; tests and the desktop replace it.</summary>
    public static GameServices current { get; set; } = new();

    public SignInBehaviour behaviour { get; set; } = SignInBehaviour.SignedIn;

    /// <summary>When set, completions wait for <see cref="CompletePending"/> instead of running at once.</summary>
    public bool holdCompletions { get; set; }

    public string userId { get; set; } = "local-player";

    public string userName { get; set; } = "Player";

    public bool debugLogEnabled { get; private set; }

    public bool isActivePlatform { get; private set; }

    public bool isAuthenticated { get; private set; }

    public int authenticateRequests { get; private set; }

    public void EnableDebugLog() => debugLogEnabled = true;

    /// <summary>Makes this the account platform the game signs in with.</summary>
    public void Activate() => isActivePlatform = true;

    public void Authenticate(Action<bool, string> completion)
    {
        ArgumentNullException.ThrowIfNull(completion);
        authenticateRequests++;
        Action finish = () =>
        {
            var (success, message) = behaviour switch
            {
                SignInBehaviour.SignedIn => (true, $"signed in as {userName}"),
                SignInBehaviour.SignedOut => (false, "the user is not signed in"),
                _ => (false, "the game-services platform is unavailable"),
            };
            isAuthenticated = success;
            completion(success, message);
        };
        if (holdCompletions)
        {
            m_heldCompletions.Add(finish);
        }
        else
        {
            finish();
        }
    }

    public int pendingCompletions => m_heldCompletions.Count;

    public void CompletePending()
    {
        var held = m_heldCompletions.ToArray();
        m_heldCompletions.Clear();
        foreach (var completion in held)
        {
            completion();
        }
    }
}
