namespace Platform.Social;

/// <summary>
/// Stand-in for the social-network SDK: initialisation with a completion and an overlay-visibility callback, and
/// the app activation it records. <see cref="initSucceeds"/> chooses the outcome of an initialisation.
/// </summary>
public sealed class SocialNetwork
{
    private Action<bool>? m_onVisibility;

    /// <summary>The SDK the game talks to; tests and the desktop replace it.</summary>
    public static SocialNetwork current { get; set; } = new();

    public bool isInitialized { get; private set; }

    public bool initSucceeds { get; set; } = true;

    public int initRequests { get; private set; }

    public int activations { get; private set; }

    public void Init(Action onInitComplete, Action<bool> onVisibilityChange)
    {
        ArgumentNullException.ThrowIfNull(onInitComplete);
        initRequests++;
        m_onVisibility = onVisibilityChange;
        isInitialized = initSucceeds;
        onInitComplete();
    }

    public void ActivateApp() => activations++;

    /// <summary>The SDK's overlay hides (false) or shows (true) the game.</summary>
    public void ShowGame(bool shown) => m_onVisibility?.Invoke(shown);
}
